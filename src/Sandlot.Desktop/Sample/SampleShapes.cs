/*
 * Supplies the sample's small meshes and the height grids for ground. Each mesh is built on its
 * first read and then shared by all later readers, so a change made to one would show wherever it
 * is used. Height grids are indexed [z, x]; Bumps also feeds the hill mesh, while Terrain only
 * returns its numbers.
 */
using System.Numerics;
using Sandlot.Engine.Rendering;

namespace Sandlot.Desktop.Sample;

/// <summary>Custom meshes of the sample: built from vertices and triangles, as content code will build its own.</summary>
internal static class SampleShapes
{
    private static readonly Lazy<Mesh> s_pyramid = new(() =>
    {
        Vector3[] v = [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f), new(0f, 0.5f, 0f)];
        // Clockwise seen from outside: the base from below, each side from its own side.
        int[] i = [0, 1, 2, 0, 2, 3, 0, 4, 1, 1, 4, 2, 2, 4, 3, 3, 4, 0];
        return new Mesh("Pyramid", v, i);
    });

    private static readonly Lazy<Mesh> s_wedge = new(() =>
    {
        Vector3[] v =
        [
            new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f),
            new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f),
        ];
        // Two triangles each for the base, the upright face at +z and the slope, then one for each
        // side. The order of the corners makes a face point outward, so swapping two of them turns
        // it inside out.
        int[] i = [0, 1, 2, 0, 2, 3, 3, 2, 5, 3, 5, 4, 0, 4, 5, 0, 5, 1, 0, 3, 4, 1, 5, 2];
        return new Mesh("Wedge", v, i);
    });

    private static readonly Lazy<Mesh> s_hill = new(() => Mesh.CreateHeightField(Bumps(9, 0.35f), new Vector2(1f, 1f)));

    private static readonly Lazy<Mesh> s_rock = new(() => Mesh.CreateSphere(0.5f, 6, 4));

    public static Mesh Pyramid => s_pyramid.Value;

    public static Mesh Wedge => s_wedge.Value;

    /// <summary>A small height-field patch.</summary>
    public static Mesh Hill => s_hill.Value;

    public static Mesh Rock => s_rock.Value;

    public static float[,] Bumps(int size, float height)
    {
        var h = new float[size, size];
        for (var z = 0; z < size; z++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = (x / (float)(size - 1)) - 0.5f;
                var w = (z / (float)(size - 1)) - 0.5f;
                // The dome falls to zero half a unit from the centre, and Max keeps the corners
                // from dipping below it. The ripple scales the dome by up to 30 percent, so a peak
                // can pass height: the middle of Bumps(9, 0.35f) is about 0.374.
                h[z, x] = height * MathF.Max(0f, 1f - (4f * ((u * u) + (w * w)))) * (1f + (0.3f * MathF.Sin(x * 1.7f) * MathF.Cos(z * 1.3f)));
            }
        }

        return h;
    }

    /// <summary>Rolling ground with a flat middle for the showcase.</summary>
    public static float[,] Terrain(int samples, float size)
    {
        var h = new float[samples, samples];
        for (var z = 0; z < samples; z++)
        {
            for (var x = 0; x < samples; x++)
            {
                var px = ((x / (float)(samples - 1)) - 0.5f) * size;
                var pz = ((z / (float)(samples - 1)) - 0.5f) * size;
                var r = MathF.Sqrt((px * px) + (pz * pz));
                // Flat up to 22 units from the centre, full hills from 52. Squaring the factor
                // below lets the ground start rising without a crease: at 37 units rise is 0.5 and
                // the hills have a quarter of their height.
                var rise = Math.Clamp((r - 22f) / 30f, 0f, 1f);
                h[z, x] = rise * rise * ((6f * (1f + MathF.Sin(px * 0.11f) * MathF.Cos(pz * 0.09f))) + (2f * MathF.Sin((px + pz) * 0.23f)));
            }
        }

        return h;
    }
}
