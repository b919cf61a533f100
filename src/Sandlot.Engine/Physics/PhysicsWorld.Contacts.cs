using System.Numerics;
using Jitter2.Dynamics;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Physics;

/// <summary>
/// Collision reports. Jitter2 tells when a contact between two shapes begins and ends; pairs that anybody listens to are
/// kept, and after each step they report enter (first step in contact), stay (each step while either body is awake)
/// and leave (contact ended, or a collider was disabled or destroyed).
/// </summary>
public sealed partial class PhysicsWorld
{
    private static readonly Action<Component, Collision> s_collisionEntered = static (c, x) => (c as ICollisionListener)?.OnCollisionEntered(x);
    private static readonly Action<Component, Collision> s_collisionStaying = static (c, x) => (c as ICollisionListener)?.OnCollisionStaying(x);
    private static readonly Action<Component, Collision> s_collisionLeft = static (c, x) => (c as ICollisionListener)?.OnCollisionLeft(x);
    private readonly Action<Arbiter> _onBegin;
    private readonly Action<Arbiter> _onEnd;
    private readonly Dictionary<PairKey, ContactPair> _pairs = [];
    private readonly Dictionary<Arbiter, ContactPair> _byArbiter = [];
    private readonly List<ContactPair> _pairList = [];
    private readonly List<ContactPair> _endedPairs = [];
    private readonly Stack<ContactPair> _freePairs = new();
    private readonly List<Component> _receivers = [];
    private int _reportedPairs;

    /// <summary>Sends trigger and collision reports for the step just taken; the world calls it after <see cref="Step"/>.</summary>
    internal void ReportContacts()
    {
        ReportTriggers();
        ReportCollisions();
    }

    internal static ReportKinds ListenersOf(Collider collider)
    {
        ref var cache = ref collider.Listeners;
        var own = collider.SceneObject;
        var bodyObject = collider.Body?.Component?.SceneObject;
        var ownCount = own.Components.Count;
        var bodyCount = bodyObject == null || bodyObject == own ? -1 : bodyObject.Components.Count;
        if (!cache.Valid || cache.OwnCount != ownCount || cache.BodyCount != bodyCount)
        {
            var kinds = ReportTypes.KindsOf(own);
            if (bodyObject != null && bodyObject != own)
            {
                kinds |= ReportTypes.KindsOf(bodyObject);
            }

            cache = new ListenerCache { OwnCount = ownCount, BodyCount = bodyCount, Kinds = kinds, Valid = true };
        }

        return cache.Kinds;
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        // Raised by each body of a new contact that has handlers (static bodies have none); the work is the same each time.
        if (arbiter.Body1.Tag is not BodyLink l1 || arbiter.Body2.Tag is not BodyLink l2)
        {
            return;
        }

        CombineFriction(arbiter, l1, l2);

        if ((!l1.Listens(ReportKinds.Collision, _stepCount) && !l2.Listens(ReportKinds.Collision, _stepCount)) || _byArbiter.ContainsKey(arbiter))
        {
            return;
        }

        ref var data = ref arbiter.Handle.Data;
        var a = l1.FindCollider(data.Key.Key1) ?? l1.FindCollider(data.Key.Key2);
        var b = l2.FindCollider(data.Key.Key2) ?? l2.FindCollider(data.Key.Key1);
        if (a == null || b == null)
        {
            return;
        }

        var key = PairKey.Of(a, b);
        if (!_pairs.TryGetValue(key, out var pair))
        {
            pair = RentPair(a, b);
            _pairs.Add(key, pair);
            _pairList.Add(pair);
        }

        pair.AddArbiter(arbiter);
        _byArbiter[arbiter] = pair;
        if (!pair.Entered)
        {
            // Begin events come before the solver runs: this is the velocity of the impact.
            Fill(pair);
            pair.BeginVelocity = pair.ForA.RelativeVelocity;
        }
    }

    private static void CombineFriction(Arbiter arbiter, BodyLink l1, BodyLink l2)
    {
        var rule = l1.FrictionCombine == FrictionCombine.Engine ? l2.FrictionCombine
            : l2.FrictionCombine == FrictionCombine.Engine ? l1.FrictionCombine
            : (FrictionCombine)Math.Min((int)l1.FrictionCombine, (int)l2.FrictionCombine);
        if (rule == FrictionCombine.Engine)
        {
            return;
        }

        float f1 = arbiter.Body1.Friction, f2 = arbiter.Body2.Friction;
        arbiter.Handle.Data.Friction = rule switch
        {
            FrictionCombine.Minimum => MathF.Min(f1, f2),
            FrictionCombine.Average => (f1 + f2) / 2f,
            FrictionCombine.Multiply => f1 * f2,
            _ => MathF.Max(f1, f2),
        };
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (_byArbiter.Remove(arbiter, out var pair))
        {
            // The contact points are gone by now; the leave report keeps those of the last step.
            pair.RemoveArbiter(arbiter);
        }
    }

    /// <summary>A collider's shapes are about to be rebuilt: its arbiters go away without an end event, and may come back next step.</summary>
    private void DetachArbiters(Collider collider)
    {
        foreach (var pair in _pairList)
        {
            if (pair.A == collider || pair.B == collider)
            {
                foreach (var arbiter in pair.Arbiters)
                {
                    _byArbiter.Remove(arbiter);
                }

                pair.ClearArbiters();
            }
        }
    }

    /// <summary>A collider leaves the world: its contacts end with a leave report at the next step's reports.</summary>
    private void ForgetCollider(Collider collider)
    {
        DetachArbiters(collider);
        ForgetTriggerPairs(collider);
    }

    private void ReportCollisions()
    {
        if (_pairList.Count == 0)
        {
            _reportedPairs = 0;
            return;
        }

        SortNewPairs();
        var step = _stepCount;
        for (var i = 0; i < _pairList.Count; i++)
        {
            var pair = _pairList[i];
            // An arbiter the engine dropped without an end event has a zero handle: that touch is over.
            for (var k = pair.Arbiters.Count - 1; k >= 0; k--)
            {
                if (pair.Arbiters[k].Handle.IsZero)
                {
                    _byArbiter.Remove(pair.Arbiters[k]);
                    pair.RemoveArbiterAt(k);
                }
            }

            if (pair.Arbiters.Count == 0 || !pair.A.IsAttached || !pair.B.IsAttached)
            {
                _endedPairs.Add(pair);
                _pairList[i] = _pairList[^1];
                _pairList.RemoveAt(_pairList.Count - 1);
                _pairs.Remove(PairKey.Of(pair.A, pair.B));
                foreach (var arbiter in pair.Arbiters)
                {
                    _byArbiter.Remove(arbiter);
                }

                pair.ClearArbiters();
                i--;
                continue;
            }

            if (!HasContactPoints(pair))
            {
                // A body sliding along a surface has its contact points cleared after the solver and found again
                // next step; while the arbiter lives the touch goes on, reported with the last points seen. A touch
                // that began while sliding enters with the points it began with.
                if (pair.Entered && pair.SeenStep == step - 1)
                {
                    pair.SeenStep = step;
                    DeliverCollision(pair, ReportPhase.Stay);
                }
                else if (!pair.Entered && pair.ForA.ContactCount > 0)
                {
                    pair.SeenStep = step;
                    Enter(pair);
                }

                continue;
            }

            var awake = pair.Arbiters[0].Body1.IsActive || pair.Arbiters[0].Body2.IsActive;
            if (pair.Entered && !awake)
            {
                continue;
            }

            Fill(pair);
            pair.SeenStep = step;
            if (!pair.Entered)
            {
                Enter(pair);
            }
            else
            {
                DeliverCollision(pair, ReportPhase.Stay);
            }
        }

        foreach (var pair in _endedPairs)
        {
            if (pair.Entered)
            {
                DeliverCollision(pair, ReportPhase.Leave);
            }

            _freePairs.Push(pair);
        }

        _endedPairs.Clear();
        _reportedPairs = _pairList.Count;
    }

    /// <summary>
    /// Puts the pairs that began since the last report in shape id order: Jitter2 raises begin events in the order of a
    /// hash seeded anew in each process, and reports in that order would make runs of one seed differ.
    /// </summary>
    private void SortNewPairs()
    {
        var start = Math.Min(_reportedPairs, _pairList.Count);
        for (var i = start + 1; i < _pairList.Count; i++)
        {
            var pair = _pairList[i];
            var j = i;
            while (j > start && _pairList[j - 1].IsAfter(pair))
            {
                _pairList[j] = _pairList[j - 1];
                j--;
            }

            _pairList[j] = pair;
        }
    }

    private void Enter(ContactPair pair)
    {
        pair.Entered = true;
        pair.ForA.RelativeVelocity = pair.BeginVelocity;
        pair.ForB.RelativeVelocity = -pair.BeginVelocity;
        DeliverCollision(pair, ReportPhase.Enter);
    }

    /// <summary>A pair for a new contact, from the pool when one is free, so contacts that come and go allocate nothing.</summary>
    private ContactPair RentPair(Collider a, Collider b) =>
        (_freePairs.TryPop(out var pair) ? pair : new ContactPair()).Begin(a, b);

    private static bool HasContactPoints(ContactPair pair)
    {
        foreach (var arbiter in pair.Arbiters)
        {
            if ((arbiter.Handle.Data.UsageMask & ContactData.MaskContactAll) != 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Copies the arbiters' contact points (the first four, in the pair's order), normal and velocities into both sides' reports.</summary>
    private static void Fill(ContactPair pair)
    {
        if (pair.Arbiters.Count == 0)
        {
            return;
        }

        var forA = pair.ForA;
        var forB = pair.ForB;
        forA.Collider = pair.B;
        forA.ThisCollider = pair.A;
        forB.Collider = pair.A;
        forB.ThisCollider = pair.B;
        var count = 0;
        var impulse = Vector3.Zero;
        var first = Vector3.Zero;
        Arbiter? firstArbiter = null;
        var aIsBody1 = false;
        foreach (var arbiter in pair.Arbiters)
        {
            ref var data = ref arbiter.Handle.Data;
            var body1 = arbiter.Body1;
            aIsBody1 = pair.A.Body?.Body == body1;
            var p1 = Conv.V(body1.Position);
            var p2 = Conv.V(arbiter.Body2.Position);
            for (var k = 0; k < 4 && count < forA.Buffer.Length; k++)
            {
                if ((data.UsageMask & (ContactData.MaskContact0 << k)) == 0)
                {
                    continue;
                }

                var contact = k switch
                {
                    0 => data.Contact0,
                    1 => data.Contact1,
                    2 => data.Contact2,
                    _ => data.Contact3,
                };
                var w1 = p1 + Conv.V(contact.RelativePosition1);
                var w2 = p2 + Conv.V(contact.RelativePosition2);
                var n = Conv.V(contact.Normal);
                var point = (w1 + w2) * 0.5f;
                var separation = Vector3.Dot(w2 - w1, n);
                // Jitter2's normal pushes body 2 away from body 1.
                var towardsA = aIsBody1 ? -n : n;
                impulse += towardsA * contact.Impulse;
                if (count == 0)
                {
                    first = point;
                    firstArbiter = arbiter;
                }

                forA.Buffer[count] = new ContactPoint(point, towardsA, separation);
                forB.Buffer[count] = new ContactPoint(point, -towardsA, separation);
                count++;
            }
        }

        forA.ContactCount = count;
        forB.ContactCount = count;
        if (firstArbiter == null)
        {
            return;
        }

        var b1 = firstArbiter.Body1;
        var b2 = firstArbiter.Body2;
        var v1 = Conv.V(b1.Velocity) + Vector3.Cross(Conv.V(b1.AngularVelocity), first - Conv.V(b1.Position));
        var v2 = Conv.V(b2.Velocity) + Vector3.Cross(Conv.V(b2.AngularVelocity), first - Conv.V(b2.Position));
        aIsBody1 = pair.A.Body?.Body == b1;
        forA.RelativeVelocity = aIsBody1 ? v1 - v2 : v2 - v1;
        forB.RelativeVelocity = -forA.RelativeVelocity;
        forA.Impulse = impulse;
        forB.Impulse = -impulse;
    }

    private void DeliverCollision(ContactPair pair, ReportPhase phase)
    {
        var (report, what) = phase switch
        {
            ReportPhase.Enter => (s_collisionEntered, "collision enter"),
            ReportPhase.Stay => (s_collisionStaying, "collision stay"),
            _ => (s_collisionLeft, "collision leave"),
        };
        Deliver(pair.A, pair.ForA, report, what);
        Deliver(pair.B, pair.ForB, report, what);
    }

    /// <summary>Calls <paramref name="report"/> on every running component that hears about <paramref name="side"/>.</summary>
    private void Deliver<T>(Collider side, T argument, Action<Component, T> report, string what)
    {
        CollectReceivers(side);
        foreach (var component in _receivers)
        {
            if (!component.IsRunning)
            {
                continue;
            }

            try
            {
                report(component, argument);
            }
            catch (Exception exception)
            {
                _world.ReportCallbackException(component, what, exception);
            }
        }

        _receivers.Clear();
    }

    /// <summary>The components that hear about a collider: those of its object and, when different, of its body's object.</summary>
    private void CollectReceivers(Collider side)
    {
        _receivers.Clear();
        var own = side.SceneObject;
        _receivers.AddRange(own.Components);
        var bodyObject = side.AttachedRigidBody?.SceneObject;
        if (bodyObject != null && bodyObject != own)
        {
            _receivers.AddRange(bodyObject.Components);
        }
    }
}
