using Jitter2.Dynamics;

namespace Sandlot.Engine.Physics;

/// <summary>
/// Two colliders in contact (or overlapping, for triggers) that someone listens to. Pairs are pooled by the physics
/// world: once a contact has ended and been reported, its pair serves the next contact.
/// </summary>
internal sealed class ContactPair
{
    public Collider A { get; private set; } = null!;

    public Collider B { get; private set; } = null!;

    /// <summary>Makes this pair stand for a new contact between <paramref name="a"/> and <paramref name="b"/>.</summary>
    public ContactPair Begin(Collider a, Collider b)
    {
        A = a;
        B = b;
        Arbiter = null;
        Entered = false;
        SeenStep = 0;
        BeginVelocity = default;
        return this;
    }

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
