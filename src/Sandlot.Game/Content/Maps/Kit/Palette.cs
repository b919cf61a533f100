using System.Numerics;
using Sandlot.Engine.Mathematics;

namespace Sandlot.Game.Content.Maps.Kit;

/// <summary>Colour helpers shared by the map palettes.</summary>
internal static class Palette
{
    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.Gray;

    /// <summary>Picks one of two shades per facet from a hash of its position, so flat ground reads as low-poly facets.</summary>
    public static Color Facet(Vector3 centre, Color a, Color b, int seed, float shareOfB = 0.5f) =>
        Noise.Hash((int)MathF.Floor(centre.X * 3f), (int)MathF.Floor(centre.Z * 3f), seed) < shareOfB ? b : a;
}
