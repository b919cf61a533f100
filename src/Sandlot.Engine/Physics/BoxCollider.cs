/*
 * Turns a box size into a Jitter2 shape scaled by the pose. An accepted size goes through Rebuild,
 * which acts only while the collider is attached and running.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sandlot.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            // Checked one axis at a time, so a single negative or non-finite edge leaves the whole
            // old size in place.
            if (!CheckSize(value.X, "size x") || !CheckSize(value.Y, "size y") || !CheckSize(value.Z, "size z"))
            {
                return;
            }

            _size = value;
            Rebuild();
        }
    }

    internal override void BuildShapes(in ShapePose pose, List<RigidBodyShape> into)
    {
        // A zero edge or scale still yields a box 0.001 thick, and a mirrored scale counts as
        // positive.
        var size = Conv.J(Vector3.Max(Vector3.Abs(_size * pose.Scale), new Vector3(1e-3f)));
        ConvexShapes.Add(this, pose, Center, Quaternion.Identity, new ColliderBoxShape(this, size), () => new BoxShape(size), into);
    }

    internal override float Volume(Vector3 scale)
    {
        var s = Vector3.Abs(_size * scale);
        return s.X * s.Y * s.Z;
    }
}
