using System.Numerics;

namespace Sandlot.Game.Content.Maps.Kit;

/// <summary>
/// Ground pressed to <see cref="Level"/> inside a rectangle (or a circle of radius <see cref="HalfX"/>), easing back to
/// the natural terrain over <see cref="Falloff"/> units, so play areas are walkable and buildings stand level.
/// </summary>
internal readonly record struct FlatZone(float X, float Z, float HalfX, float HalfZ, float Level, float Falloff, bool Round)
{
    /// <summary>
    /// Adds a flat round pad under each spawn point, at the height the terrain has there once the zones
    /// already listed are applied, so nobody starts on a slope.
    /// </summary>
    public static void AddSpawnPads(List<FlatZone> zones, IEnumerable<Vector2> spawns, Func<float, float, float> baseHeight)
    {
        foreach (var s in spawns)
        {
            zones.Add(Circle(s.X, s.Y, 4f, TerrainShape.Flatten(baseHeight(s.X, s.Y), s.X, s.Y, [.. zones]), 8f));
        }
    }

    public static FlatZone Circle(float x, float z, float radius, float level, float falloff = 10f) => new(x, z, radius, radius, level, falloff, true);

    public static FlatZone Rect(float x, float z, float halfX, float halfZ, float level, float falloff = 10f) => new(x, z, halfX, halfZ, level, falloff, false);

    /// <summary>1 inside the zone, easing to 0 at <see cref="Falloff"/> beyond its edge.</summary>
    public float Weight(float x, float z)
    {
        var dx = MathF.Abs(x - X);
        var dz = MathF.Abs(z - Z);
        float outside;
        if (Round)
        {
            outside = MathF.Max(0f, MathF.Sqrt((dx * dx) + (dz * dz)) - HalfX);
        }
        else
        {
            var ox = MathF.Max(0f, dx - HalfX);
            var oz = MathF.Max(0f, dz - HalfZ);
            outside = MathF.Sqrt((ox * ox) + (oz * oz));
        }

        return 1f - TerrainShape.SmoothStep(0f, Falloff, outside);
    }
}
