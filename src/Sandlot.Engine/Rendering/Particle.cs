using System.Numerics;
using Sandlot.Engine.Mathematics;

namespace Sandlot.Engine.Rendering;

/// <summary>One live particle: where it is, how it moves, how old it is, and how it looks now.</summary>
public struct Particle
{
    public Vector3 Position { get; set; }
    public Vector3 Velocity { get; set; }
    public float Age { get; set; }
    public float Lifetime { get; set; }
    public float StartSize { get; set; }
    public float Size { get; set; }
    public Color Color { get; set; }

    /// <summary>How far through its life the particle is, 0..1.</summary>
    public readonly float LifeFraction => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
