/*
 * Decides how a convex shape is placed on its body and supplies the axis helpers that fit a
 * Y-aligned shape to another direction and to a non-uniform scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sandlot.Engine.Physics;

/// <summary>Places a convex collider's shape: a plain shape where it sits on the body's centre unturned, a transformed one elsewhere.</summary>
internal static class ConvexShapes
{
    /// <summary>
    /// The bare shape is built only when a wrapper is needed, since the wrapper then carries the
    /// collider.
    /// </summary>
    public static void Add(Collider collider, in ShapePose pose, Vector3 center, Quaternion axis, RigidBodyShape plain, Func<RigidBodyShape> bare, List<RigidBodyShape> into)
    {
        var rotation = pose.Rotation * axis;
        var translation = pose.Apply(center);
        // W near 1 or -1 both mean no turn, as q and -q are the same rotation.
        if (translation.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(Quaternion.Normalize(rotation).W) - 1f) < 1e-6f)
        {
            into.Add(plain);
            return;
        }

        into.Add(new ColliderTransformedShape(collider, bare(), Conv.J(translation), Conv.Matrix(Quaternion.Normalize(rotation))));
    }

    /// <summary>
    /// Turns the shape's own Y axis onto +X or +Z.
    /// </summary>
    public static Quaternion AxisRotation(CapsuleAxis axis) => axis switch
    {
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    public static float AxisScale(Vector3 scale, CapsuleAxis axis) => MathF.Abs(axis switch
    {
        CapsuleAxis.X => scale.X,
        CapsuleAxis.Z => scale.Z,
        _ => scale.Y,
    });

    /// <summary>
    /// Takes the larger cross-axis scale to keep the section round: scale (1, 2, 3) along Y gives
    /// 3.
    /// </summary>
    public static float RadiusScale(Vector3 scale, CapsuleAxis axis)
    {
        var a = Vector3.Abs(scale);
        return axis switch
        {
            CapsuleAxis.X => MathF.Max(a.Y, a.Z),
            CapsuleAxis.Z => MathF.Max(a.X, a.Y),
            _ => MathF.Max(a.X, a.Z),
        };
    }
}
