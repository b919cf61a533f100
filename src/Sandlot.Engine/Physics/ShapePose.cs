using System.Numerics;

namespace Sandlot.Engine.Physics;

/// <summary>
/// Where a collider's object sits in its body's frame: <see cref="Position"/> and <see cref="Rotation"/> take a point in the
/// collider object's local (unscaled) axes to the body frame, whose origin is the body's centre of mass.
/// </summary>
internal readonly record struct ShapePose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public Vector3 Apply(Vector3 local) => Position + Vector3.Transform(local, Rotation);

    public bool IsIdentityAt(Vector3 center) =>
        Apply(center).LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(Rotation.W) - 1f) < 1e-6f;
}
