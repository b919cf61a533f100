/*
 * Packs a rotation into a single uint and a float into a whole number of steps, trading precision
 * for size. UnpackRotation mirrors PackRotation: both walk x, y, z, w and skip the largest
 * component, so a change to order or bit widths must reach both. The top two bits name the skipped
 * component, which is rebuilt from unit length.
 */
using System.Numerics;

namespace Sandlot.Engine.Networking;

/// <summary>Packing of rotations into 32 bits: the three smallest components at 10 bits each and the index of the largest.</summary>
public static class Quantization
{
    /// <summary>
    /// 1/√2, the most any component but the largest can reach in a unit quaternion.
    /// </summary>
    private const float Range = 0.70710678f;
    private const int Bits = 10;
    private const int Max = (1 << Bits) - 1;

    public static uint PackRotation(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // A zero quaternion normalizes to NaN, which would otherwise reach the integer cast below.
        if (!float.IsFinite(q.X + q.Y + q.Z + q.W))
        {
            q = Quaternion.Identity;
        }

        Span<float> c = [q.X, q.Y, q.Z, q.W];
        var largest = 0;
        for (var i = 1; i < 4; i++)
        {
            if (MathF.Abs(c[i]) > MathF.Abs(c[largest]))
            {
                largest = i;
            }
        }

        // q and -q are the same rotation: make the dropped component positive.
        var sign = c[largest] < 0 ? -1f : 1f;
        var packed = (uint)largest << (3 * Bits);
        var shift = 2 * Bits;
        for (var i = 0; i < 4; i++)
        {
            if (i == largest)
            {
                continue;
            }

            // Maps -Range..Range to 0..1; a component of 0 gives 511.5, is stored as 512 and
            // unpacks to about 0.0007.
            var unit = ((c[i] * sign) + Range) / (2 * Range);
            var value = (uint)Math.Clamp((int)MathF.Round(unit * Max), 0, Max);
            packed |= value << shift;
            shift -= Bits;
        }

        return packed;
    }

    public static Quaternion UnpackRotation(uint packed)
    {
        var largest = (int)(packed >> (3 * Bits)) & 3;
        Span<float> c = stackalloc float[4];
        var shift = 2 * Bits;
        var sum = 0f;
        for (var i = 0; i < 4; i++)
        {
            if (i == largest)
            {
                continue;
            }

            var value = (packed >> shift) & Max;
            c[i] = ((value / (float)Max) * 2 * Range) - Range;
            sum += c[i] * c[i];
            shift -= Bits;
        }

        // Arbitrary bits can bring the sum to 1.5, whose root would be NaN without the floor at 0.
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }

    /// <summary>A float as a whole number of <paramref name="step"/>s, clamped to what 32 bits hold.</summary>
    public static int Quantize(float value, float step)
    {
        if (!float.IsFinite(value))
        {
            return 0;
        }

        var scaled = Math.Round(value / (double)step);
        // Half the int range, so the difference of two results still fits an int.
        return (int)Math.Clamp(scaled, int.MinValue / 2, int.MaxValue / 2);
    }
}
