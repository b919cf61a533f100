using System.Numerics;

namespace Sandlot.Engine.Networking.Sync;

/// <summary>Turn rates and turns scaled along them, for running a rotation on past its last sample.</summary>
internal static class PoseMath
{
    /// <summary>The turn from <paramref name="from"/> to <paramref name="to"/> as axis times angle (radians), the short way round.</summary>
    public static Vector3 TurnBetween(Quaternion from, Quaternion to)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0)
        {
            delta = -delta;
        }

        var sin = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
        if (sin < 1e-7f)
        {
            return Vector3.Zero;
        }

        var angle = 2f * MathF.Atan2(sin, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) * (angle / sin);
    }

    /// <summary><paramref name="rotation"/> turned further by <paramref name="turn"/> (axis times angle, world axes).</summary>
    public static Quaternion Turn(Quaternion rotation, Vector3 turn)
    {
        var angle = turn.Length();
        return angle < 1e-7f ? rotation : Quaternion.Normalize(Quaternion.CreateFromAxisAngle(turn / angle, angle) * rotation);
    }

    /// <summary>The rotation <paramref name="fraction"/> of the way from <paramref name="from"/> to <paramref name="to"/>; past 1 it runs on.</summary>
    public static Quaternion Along(Quaternion from, Quaternion to, float fraction) => Turn(from, TurnBetween(from, to) * fraction);
}
