/*
 * Builds a Jitter2 cylinder from radius, height and direction, with the scale split into a part
 * along the axis and a part across it. Changed values go through Rebuild, so a running, attached
 * collider gets new shapes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sandlot.Engine.Physics;

/// <summary>A cylinder of <see cref="Radius"/> and <see cref="Height"/> along <see cref="Direction"/>.</summary>
public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    /// <summary>Resizable while the game runs.</summary>
    public float Radius
    {
        get => _radius;
        set => SetSize(ref _radius, value, "radius");
    }

    /// <summary>Resizable while the game runs.</summary>
    public float Height
    {
        get => _height;
        set => SetSize(ref _height, value, "height");
    }

    public CapsuleAxis Direction
    {
        get => _direction;
        set
        {
            // Rebuilds even when the direction is unchanged.
            _direction = value;
            Rebuild();
        }
    }

    internal override void BuildShapes(in ShapePose pose, List<RigidBodyShape> into)
    {
        // Radius and height are floored at 0.001 so a zero size or scale still gives a solid
        // shape.
        var r = MathF.Max(1e-3f, _radius * ConvexShapes.RadiusScale(pose.Scale, _direction));
        var height = _height * ConvexShapes.AxisScale(pose.Scale, _direction);
        height = MathF.Max(height, 1e-3f);
        ConvexShapes.Add(this, pose, Center, ConvexShapes.AxisRotation(_direction), new ColliderCylinderShape(this, r, height), () => new CylinderShape(height, r), into);
    }

    internal override float Volume(Vector3 scale)
    {
        var r = _radius * ConvexShapes.RadiusScale(scale, _direction);
        // Uses the unfloored sizes, so a zero radius gives zero volume. With the defaults and
        // scale (2, 1, 1), r is 1 and the volume 2π.
        return MathF.PI * r * r * _height * ConvexShapes.AxisScale(scale, _direction);
    }
}
