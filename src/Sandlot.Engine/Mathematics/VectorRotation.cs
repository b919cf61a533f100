using System.Numerics;

namespace Sandlot.Engine.Mathematics;

/// <summary>Turning one vector towards another by bounded amounts of angle and length.</summary>
public static class VectorRotation
{
    /// <summary>
    /// Turns <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxRadians"/> and moves its
    /// length towards the target's by at most <paramref name="maxLengthDelta"/>. When either has zero length, or both point
    /// the same way, it moves straight towards the target by at most the length amount; exactly opposite vectors turn
    /// about an axis perpendicular to <paramref name="current"/>.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians, float maxLengthDelta)
    {
        var currentLength = current.Length();
        var targetLength = target.Length();
        if (currentLength < 1e-6f || targetLength < 1e-6f)
        {
            return MoveTowards(current, target, maxLengthDelta);
        }

        var from = current / currentLength;
        var to = target / targetLength;
        var dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (dot > 0.999999f)
        {
            return MoveTowards(current, target, maxLengthDelta);
        }

        var angle = MathF.Acos(dot);
        Vector3 axis;
        if (dot < -0.999999f)
        {
            axis = Vector3.Cross(from, MathF.Abs(from.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
        }
        else
        {
            axis = Vector3.Cross(from, to);
        }

        axis = Vector3.Normalize(axis);
        var turn = MathF.Min(angle, MathF.Max(0f, maxRadians));
        var direction = Vector3.Transform(from, Quaternion.CreateFromAxisAngle(axis, turn));
        var length = MathEx.MoveTowards(currentLength, targetLength, MathF.Max(0f, maxLengthDelta));
        return direction * length;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        return distance <= maxDistance || distance < 1e-9f ? target : current + (delta / distance * maxDistance);
    }
}
