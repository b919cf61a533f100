using System.Numerics;

namespace Sandlot.Game.Content.Maps.Kit;

/// <summary>
/// A map's height function sampled on a square grid centred on the origin. <see cref="HeightAt"/> follows the same
/// triangles as the terrain collider and the drawn mesh (each cell split from its low corner to its high corner), so
/// things placed with it sit exactly on the ground the player walks on.
/// </summary>
internal sealed class HeightField
{
    private readonly float[] _heights;

    public HeightField(Func<float, float, float> shape, float size, float cellSize)
    {
        CellSize = cellSize;
        Count = (int)MathF.Round(size / cellSize) + 1;
        Origin = -0.5f * (Count - 1) * cellSize;
        _heights = new float[Count * Count];
        for (var z = 0; z < Count; z++)
        {
            for (var x = 0; x < Count; x++)
            {
                _heights[(z * Count) + x] = shape(Origin + (x * cellSize), Origin + (z * cellSize));
            }
        }
    }

    /// <summary>Samples along each axis.</summary>
    public int Count { get; }

    public float CellSize { get; }

    /// <summary>The world x and z of the first sample.</summary>
    public float Origin { get; }

    /// <summary>Heights row by row along +z, [z * Count + x].</summary>
    public ReadOnlySpan<float> Heights => _heights;

    public float Sample(int x, int z) => _heights[(Math.Clamp(z, 0, Count - 1) * Count) + Math.Clamp(x, 0, Count - 1)];

    public Vector3 Point(int x, int z) => new(Origin + (x * CellSize), Sample(x, z), Origin + (z * CellSize));

    /// <summary>The surface height at a world x and z, clamped to the grid's edge outside it.</summary>
    public float HeightAt(float worldX, float worldZ)
    {
        var lx = Math.Clamp((worldX - Origin) / CellSize, 0f, Count - 1);
        var lz = Math.Clamp((worldZ - Origin) / CellSize, 0f, Count - 1);
        var x = Math.Min((int)lx, Count - 2);
        var z = Math.Min((int)lz, Count - 2);
        var fx = lx - x;
        var fz = lz - z;
        var h00 = Sample(x, z);
        var h10 = Sample(x + 1, z);
        var h01 = Sample(x, z + 1);
        var h11 = Sample(x + 1, z + 1);
        return fz > fx
            ? h00 + (fz * (h01 - h00)) + (fx * (h11 - h01))
            : h00 + (fx * (h10 - h00)) + (fz * (h11 - h10));
    }

    /// <summary>The lowest surface point under a rotated rectangle, for setting things into the ground.</summary>
    public float LowestUnder(float x, float z, float halfX, float halfZ, float yawDegrees)
    {
        var (sin, cos) = MathF.SinCos(yawDegrees * MathF.PI / 180f);
        var lowest = float.MaxValue;
        for (var i = -2; i <= 2; i++)
        {
            for (var j = -2; j <= 2; j++)
            {
                var lx = halfX * i / 2f;
                var lz = halfZ * j / 2f;
                lowest = MathF.Min(lowest, HeightAt(x + (lx * cos) + (lz * sin), z - (lx * sin) + (lz * cos)));
            }
        }

        return lowest;
    }

    /// <summary>The steepest triangle, in degrees, among the cells whose centres lie within <paramref name="half"/> of the origin.</summary>
    public float SteepestWithin(float half)
    {
        var steepest = 0f;
        for (var z = 0; z < Count - 1; z++)
        {
            for (var x = 0; x < Count - 1; x++)
            {
                var c = Point(x, z) + new Vector3(CellSize / 2f, 0f, CellSize / 2f);
                if (MathF.Abs(c.X) > half || MathF.Abs(c.Z) > half)
                {
                    continue;
                }

                steepest = MathF.Max(steepest, Slope(Point(x, z), Point(x + 1, z), Point(x + 1, z + 1)));
                steepest = MathF.Max(steepest, Slope(Point(x, z), Point(x + 1, z + 1), Point(x, z + 1)));
            }
        }

        return steepest;
    }

    private static float Slope(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        return MathF.Acos(MathF.Abs(n.Y)) * 180f / MathF.PI;
    }
}
