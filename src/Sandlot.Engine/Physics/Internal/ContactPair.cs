using Jitter2.Dynamics;

namespace Sandlot.Engine.Physics.Internal;

/// <summary>Two colliders in contact (or overlapping, for triggers) that someone listens to.</summary>
internal sealed class ContactPair(Collider a, Collider b)
{
    public Collider A { get; } = a;

    public Collider B { get; } = b;

    /// <summary>The Jitter2 arbiter while the shapes are in contact; null once it ended.</summary>
    public Arbiter? Arbiter { get; set; }

    public bool Entered { get; set; }

    public int SeenStep { get; set; }

    /// <summary>Side A's velocity relative to B when the contact began, before the solver stopped it.</summary>
    public System.Numerics.Vector3 BeginVelocity { get; set; }

    /// <summary>What side A is told about B, and side B about A.</summary>
    public Collision ForA { get; } = new();

    public Collision ForB { get; } = new();
}
