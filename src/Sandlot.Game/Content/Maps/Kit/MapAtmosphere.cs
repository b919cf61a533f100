using System.Numerics;
using Sandlot.Engine.Mathematics;

namespace Sandlot.Game.Content.Maps.Kit;

/// <summary>A map's sky, sun, ambient light and fog.</summary>
internal sealed record MapAtmosphere(
    Color Sky,
    Vector3 SunDirection,
    Color SunColor,
    float SunIntensity,
    Color Ambient,
    Color Fog,
    float FogStart,
    float FogEnd);
