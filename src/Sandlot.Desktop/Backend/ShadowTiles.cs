using System.Numerics;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// The near shadow map cut into 8 × 8 tiles, as a mask of those that moving casters darken. Players and props spread
/// over the map make one bounding rectangle nearly the whole map, while their shadows cover a few tiles: only those
/// tiles get the static depth copied back each frame, which a software rasteriser pays for by the texel.
/// </summary>
internal static class ShadowTiles
{
    public const int Across = 8;

    public const ulong All = ulong.MaxValue;

    /// <summary>Adds the tiles that <paramref name="spheres"/> (GL-space centres, radius in w) reach in a <paramref name="size"/>-texel map.</summary>
    public static ulong Add(ulong mask, ReadOnlySpan<Vector4> spheres, in Matrix4x4 viewProjection, int size)
    {
        var tile = TileSize(size);
        foreach (var sphere in spheres)
        {
            var rect = ShadowFootprint.Add(TexelRect.Empty, [sphere], viewProjection, size);
            if (rect.IsEmpty)
            {
                continue;
            }

            for (var y = rect.Y0 / tile; y <= (rect.Y1 - 1) / tile && y < Across; y++)
            {
                for (var x = rect.X0 / tile; x <= (rect.X1 - 1) / tile && x < Across; x++)
                {
                    mask |= 1UL << ((y * Across) + x);
                }
            }
        }

        return mask;
    }

    /// <summary>The rectangles to refresh: each row's runs of neighbouring tiles in the mask, joined into one.</summary>
    public static int Runs(ulong mask, int size, Span<TexelRect> runs)
    {
        var tile = TileSize(size);
        var count = 0;
        for (var y = 0; y < Across; y++)
        {
            var x = 0;
            while (x < Across)
            {
                if ((mask & (1UL << ((y * Across) + x))) == 0)
                {
                    x++;
                    continue;
                }

                var start = x;
                while (x < Across && (mask & (1UL << ((y * Across) + x))) != 0)
                {
                    x++;
                }

                runs[count++] = new TexelRect(start * tile, y * tile, x * tile, (y + 1) * tile).Clamp(size);
            }
        }

        return count;
    }

    private static int TileSize(int size) => Math.Max(1, (size + Across - 1) / Across);
}
