namespace Sandlot.Game.Content.Maps.Kit;

/// <summary>Pieces that maps combine into their height functions.</summary>
internal static class TerrainShape
{
    /// <summary>Half the side of every map: the layout stays inside -75..75 on x and z.</summary>
    public const float HalfSize = 75f;

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>Presses the height towards each zone's level in turn; later zones win where they overlap.</summary>
    public static float Flatten(float height, float x, float z, ReadOnlySpan<FlatZone> zones)
    {
        foreach (var zone in zones)
        {
            var w = zone.Weight(x, z);
            height += (zone.Level - height) * w;
        }

        return height;
    }

    /// <summary>A bank of <paramref name="height"/> that rises over the last <paramref name="width"/> units before the edge and closes the arena.</summary>
    public static float Rim(float x, float z, float width, float height)
    {
        var edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        return height * SmoothStep(HalfSize - width, HalfSize, edge);
    }

    /// <summary>Distance from a point to the segment a..b on the ground plane.</summary>
    public static float DistanceToSegment(float x, float z, float ax, float az, float bx, float bz)
    {
        var vx = bx - ax;
        var vz = bz - az;
        var t = Math.Clamp((((x - ax) * vx) + ((z - az) * vz)) / ((vx * vx) + (vz * vz)), 0f, 1f);
        var dx = x - (ax + (vx * t));
        var dz = z - (az + (vz * t));
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}
