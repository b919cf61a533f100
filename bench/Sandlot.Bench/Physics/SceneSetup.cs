using System.Numerics;

namespace Sandlot.Bench.Physics;

/// <summary>What both sides build: the terrain's heights, the 1,200 drops and the ray origins, all from fixed seeds.</summary>
internal static class SceneSetup
{
    public const int Grid = 151;
    public const float Dt = 0.02f;
    public const int BodyCount = 1200;
    public const float Friction = 0.6f;
    public const float AngularDrag = 0.05f;

    public readonly record struct Drop(Vector3 Position, bool Capsule, Vector3 Size);

    public static float Height(int x, int z) => (2.5f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.09f)) + (0.8f * MathF.Sin((x + z) * 0.31f));

    public static float[] Heights()
    {
        var h = new float[Grid * Grid];
        for (var z = 0; z < Grid; z++)
        {
            for (var x = 0; x < Grid; x++)
            {
                h[(z * Grid) + x] = Height(x, z);
            }
        }

        return h;
    }

    /// <summary>Boxes first, then capsules (size = radius, full length with the caps); each seed drops them differently.</summary>
    public static List<Drop> Drops(int seed)
    {
#pragma warning disable CA5394
        var random = new System.Random(seed);
        var drops = new List<Drop>();
        for (var i = 0; i < BodyCount; i++)
        {
            var capsule = i >= 1000;
            var x = 5f + (random.NextSingle() * 140f);
            var z = 5f + (random.NextSingle() * 140f);
            var y = Height((int)x, (int)z) + 4f + 2f + (random.NextSingle() * 28f);
            var size = capsule ? Capsule(0.3f + (random.NextSingle() * 0.2f), 1f + random.NextSingle()) : new Vector3(0.5f + random.NextSingle(), 0.5f + random.NextSingle(), 0.5f + random.NextSingle());
            drops.Add(new Drop(new Vector3(x, y, z), capsule, size));
        }
#pragma warning restore CA5394

        return drops;
    }

    /// <summary>A capsule's radius and full length; the length between its caps is <see cref="CapsuleLength"/>, on both sides.</summary>
    private static Vector3 Capsule(float radius, float between) => new(radius, between + (2f * radius), 0f);

    /// <summary>The length between the caps as the engine's capsule collider works it out from its full length.</summary>
    public static float CapsuleLength(Vector3 size) => MathF.Max(0f, size.Y - (2f * size.X));

    public static Vector3[] RayOrigins()
    {
#pragma warning disable CA5394
        var random = new System.Random(11);
        var origins = new Vector3[100];
        for (var i = 0; i < origins.Length; i++)
        {
            origins[i] = new Vector3(5f + (random.NextSingle() * 140f), 60f, 5f + (random.NextSingle() * 140f));
        }
#pragma warning restore CA5394

        return origins;
    }

    /// <summary>The terrain's surface height, on the same two triangles per cell as the collider.</summary>
    public static float SurfaceHeight(float[] heights, float x, float z)
    {
        var ix = Math.Clamp((int)x, 0, Grid - 2);
        var iz = Math.Clamp((int)z, 0, Grid - 2);
        var fx = Math.Clamp(x - ix, 0f, 1f);
        var fz = Math.Clamp(z - iz, 0f, 1f);
        var h00 = heights[(iz * Grid) + ix];
        var h10 = heights[(iz * Grid) + ix + 1];
        var h01 = heights[((iz + 1) * Grid) + ix];
        var h11 = heights[((iz + 1) * Grid) + ix + 1];
        return fz > fx ? h00 + (fz * (h01 - h00)) + (fx * (h11 - h01)) : h00 + (fx * (h10 - h00)) + (fz * (h11 - h10));
    }

    public static bool OnGrid(float x, float z) => x >= 0f && z >= 0f && x <= Grid - 1 && z <= Grid - 1;
}
