using System.Numerics;
using Sandlot.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sandlot.Engine.Physics;

/// <summary>
/// One Jitter2 body and what the engine hangs on it: the <see cref="RigidBody"/> component (null for a static
/// collider's body), the object whose pose it carries, its colliders and its centre of mass in that object's axes.
/// </summary>
internal sealed class BodyLink(JBody body, SceneObject owner, RigidBody? component)
{
    private int _listenStep = -1;
    private ReportKinds _listenKinds;

    public JBody Body { get; } = body;

    public SceneObject Owner { get; } = owner;

    /// <summary>The owner's transform, held here so the step after each physics step reaches it in one hop.</summary>
    public Transform Transform { get; } = owner.Transform;

    public RigidBody? Component { get; } = component;

    public List<Collider> Colliders { get; } = [];

    /// <summary>Centre of mass in the owner's local (unscaled) axes.</summary>
    public Vector3 CenterOfMass { get; set; }

    public bool IsStatic => Component == null;

    public FrictionCombine FrictionCombine { get; set; }

    /// <summary>Whether this body's going non-finite has been logged (once per body).</summary>
    public bool ReportedNonFinite { get; set; }

    /// <summary>The collider owning a Jitter2 shape id.</summary>
    public Collider? FindCollider(ulong shapeId)
    {
        if (Colliders.Count == 1)
        {
            return Colliders[0];
        }

        foreach (var collider in Colliders)
        {
            foreach (var shape in collider.Shapes)
            {
                if (shape.ShapeId == shapeId)
                {
                    return collider;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Whether any collider of this body, or the body's object, has components that listen for this kind of report.
    /// Worked out once per step: contacts begin in one burst inside the step, when no component comes or goes.
    /// </summary>
    public bool Listens(ReportKinds kind, int step)
    {
        if (_listenStep != step)
        {
            var kinds = ReportKinds.None;
            foreach (var collider in Colliders)
            {
                kinds |= PhysicsWorld.ListenersOf(collider);
            }

            _listenKinds = kinds;
            _listenStep = step;
        }

        return (_listenKinds & kind) != 0;
    }
}
