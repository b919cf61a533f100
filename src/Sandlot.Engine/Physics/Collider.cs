using System.Numerics;
using Jitter2.Collision.Shapes;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Physics;

/// <summary>
/// A shape that takes part in collisions and trigger reports. A collider belongs to the nearest running
/// <see cref="RigidBody"/> on its object or above it; without one it is static. Its tag and layer are its own object's.
/// Trigger and collision reports go to the components of the collider's object and of its body's object.
/// </summary>
public abstract class Collider : Component
{
    private readonly List<RigidBodyShape> _shapes = [];
    private bool _isTrigger;
    private Vector3 _center;
    private PhysicsMaterial? _material;

    /// <summary>A trigger reports overlaps but does not push anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            Rebuild();
        }
    }

    /// <summary>The shape's centre in its object's local axes.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (value == _center)
            {
                return;
            }

            if (!CheckFinite(value, "centre"))
            {
                return;
            }

            _center = value;
            Rebuild();
        }
    }

    /// <summary>Surface friction and bounciness; null means <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            if (value != null && !(float.IsFinite(value.Friction) && float.IsFinite(value.Bounciness)))
            {
                LogRefusal($"material \"{value.Name}\" with friction {value.Friction} and bounciness {value.Bounciness}");
                return;
            }

            _material = value;
            Rebuild();
        }
    }

    /// <summary>The body this collider moves with, or null when static.</summary>
    public RigidBody? AttachedRigidBody => Body?.Component;

    /// <summary>The layer of this collider's own object.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>True while the collider is in the physics world.</summary>
    public bool IsAttached => Body != null;

    internal BodyLink? Body { get; set; }

    internal List<RigidBodyShape> Shapes => _shapes;

    /// <summary>Set while the collider's components (or its body's) listen for reports; refreshed when components change.</summary>
    internal ListenerCache Listeners;

    internal PhysicsWorld Physics => World.Physics;

    protected internal override void OnEnabled() => Physics.AttachCollider(this);

    protected internal override void OnDisabled()
    {
        // Put away for reuse on a body of its own copy: the shapes stay on the parked body.
        if (SceneObject.IsParked && Body?.Component != null && Body.Component.SceneObject.IsParked)
        {
            return;
        }

        Physics.DetachCollider(this);
    }

    // A parked copy destroyed for good keeps its shapes on its body until now.
    protected internal override void OnDestroyed()
    {
        if (Body != null)
        {
            Physics.DetachCollider(this);
        }
    }

    /// <summary>The world-space bounds of the collider's shapes.</summary>
    public (Vector3 Min, Vector3 Max) GetBounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var shape in _shapes)
        {
            var box = shape.WorldBoundingBox;
            min = Vector3.Min(min, Conv.V(box.Min));
            max = Vector3.Max(max, Conv.V(box.Max));
        }

        return _shapes.Count == 0 ? (Transform.Position, Transform.Position) : (min, max);
    }

    /// <summary>Builds this collider's Jitter2 shapes, placed by <paramref name="pose"/> in the body's frame (origin at its centre of mass).</summary>
    internal abstract void BuildShapes(in ShapePose pose, List<RigidBodyShape> into);

    /// <summary>The volume and centre (in the body object's local frame) used for a body's default centre of mass.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>Mesh-like colliders never ride on a body.</summary>
    internal virtual bool AlwaysStatic => false;

    /// <summary>Rebuilds the shapes after a change of size, centre, trigger flag or material.</summary>
    protected void Rebuild()
    {
        if (Body != null && IsRunning)
        {
            Physics.RebuildCollider(this);
        }
    }

    /// <summary>Sets one size of the shape and rebuilds it; a negative or non-finite size is refused with a log line.</summary>
    private protected void SetSize(ref float field, float value, string what)
    {
        if (value == field || !CheckSize(value, what))
        {
            return;
        }

        field = value;
        Rebuild();
    }

    protected bool CheckSize(float value, string what)
    {
        if (float.IsFinite(value) && value >= 0f)
        {
            return true;
        }

        LogRefusal($"{what} {value}");
        return false;
    }

    protected bool CheckFinite(Vector3 value, string what)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z))
        {
            return true;
        }

        LogRefusal($"{what} {value}");
        return false;
    }

    private void LogRefusal(string what)
    {
        var world = SceneObject?.World ?? World.CurrentOrNull;
        world?.Log.Error($"{GetType().Name} on \"{SceneObject?.Name ?? "?"}\" refused {what}");
    }
}
