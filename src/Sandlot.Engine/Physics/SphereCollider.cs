/*
 * Gives the base collider a sphere's shape and volume, both sized by the stored radius times
 * MaxScale, so they agree on scaling.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sandlot.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest axis of the object's scale scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => SetSize(ref _radius, value, "radius");
    }

    internal override void BuildShapes(in ShapePose pose, List<RigidBodyShape> into)
    {
        // The floor keeps the shape's radius at 0.001 when the scale is zero.
        var r = MathF.Max(1e-3f, _radius * MaxScale(pose.Scale));
        ConvexShapes.Add(this, pose, Center, Quaternion.Identity, new ColliderSphereShape(this, r), () => new SphereShape(r), into);
    }

    internal override float Volume(Vector3 scale)
    {
        var r = _radius * MaxScale(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    /// <summary>
    /// Absolute values make mirrored axes count by size: scale (-3, 1, 2) gives 3, turning radius
    /// 0.5 into 1.5.
    /// </summary>
    private static float MaxScale(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}
