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
        Arbiters.Clear();
        _keys.Clear();
        Entered = false;
        SeenStep = 0;
        BeginVelocity = default;
        return this;
    }

    /// <summary>
    /// The Jitter2 arbiters of the contact, one per pair of shapes that touch (a capsule on a terrain touches several
    /// triangles at once), ordered by their shape ids so reports do not depend on the order Jitter2 raised them in.
    /// The contact lasts while any is left.
    /// </summary>
    public List<Arbiter> Arbiters { get; } = [];

    /// <summary>Each arbiter's key, kept apart: a dropped arbiter's data is gone.</summary>
    private readonly List<ArbiterKey> _keys = [];

    public void AddArbiter(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        var at = Arbiters.Count;
        while (at > 0 && IsAfter(_keys[at - 1], key))
        {
            at--;
        }

        Arbiters.Insert(at, arbiter);
        _keys.Insert(at, key);
    }

    public void RemoveArbiterAt(int index)
    {
        Arbiters.RemoveAt(index);
        _keys.RemoveAt(index);
    }

    public bool RemoveArbiter(Arbiter arbiter)
    {
        var index = Arbiters.IndexOf(arbiter);
        if (index < 0)
        {
            return false;
        }

        RemoveArbiterAt(index);
        return true;
    }

    public void ClearArbiters()
    {
        Arbiters.Clear();
        _keys.Clear();
    }

    /// <summary>Whether this pair's first arbiter comes after the other's, in shape id order.</summary>
    public bool IsAfter(ContactPair other) =>
        _keys.Count > 0 && other._keys.Count > 0 && IsAfter(_keys[0], other._keys[0]);

    private static bool IsAfter(ArbiterKey a, ArbiterKey b) => a.Key1 > b.Key1 || (a.Key1 == b.Key1 && a.Key2 > b.Key2);

    public bool Entered { get; set; }

    public int SeenStep { get; set; }

    /// <summary>Side A's velocity relative to B when the contact began, before the solver stopped it.</summary>
    public System.Numerics.Vector3 BeginVelocity { get; set; }

    /// <summary>What side A is told about B, and side B about A.</summary>
    public Collision ForA { get; } = new();

    public Collision ForB { get; } = new();
}
