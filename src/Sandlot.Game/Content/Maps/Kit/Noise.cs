namespace Sandlot.Game.Content.Maps.Kit;

/// <summary>Smooth value noise over an integer hash, so every machine grows the same hills from the same seed.</summary>
internal static class Noise
{
    /// <summary>A value in 0..1 for a lattice point.</summary>
    public static float Hash(int x, int z, int seed)
    {
        unchecked
        {
            var h = ((uint)x * 374761393u) + ((uint)z * 668265263u) + ((uint)seed * 2246822519u);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    /// <summary>Smoothly interpolated lattice values, in 0..1, one lattice cell per unit.</summary>
    public static float Value(float x, float z, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var z0 = (int)MathF.Floor(z);
        var fx = Fade(x - x0);
        var fz = Fade(z - z0);
        var a = Lerp(Hash(x0, z0, seed), Hash(x0 + 1, z0, seed), fx);
        var b = Lerp(Hash(x0, z0 + 1, seed), Hash(x0 + 1, z0 + 1, seed), fx);
        return Lerp(a, b, fz);
    }

    /// <summary>Several octaves of <see cref="Value"/>, each twice as fine and half as strong, kept in 0..1.</summary>
    public static float Fractal(float x, float z, int seed, int octaves)
    {
        var sum = 0f;
        var amplitude = 1f;
        var total = 0f;
        for (var i = 0; i < octaves; i++)
        {
            sum += Value(x, z, seed + (i * 101)) * amplitude;
            total += amplitude;
            amplitude *= 0.5f;
            x *= 2f;
            z *= 2f;
        }

        return sum / total;
    }

    private static float Fade(float t) => t * t * (3f - (2f * t));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
