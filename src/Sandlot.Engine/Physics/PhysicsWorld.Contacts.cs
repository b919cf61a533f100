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

        if (pair.Arbiter != null)
        {
            _byArbiter.Remove(pair.Arbiter);
        }

        pair.Arbiter = arbiter;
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
            pair.Arbiter = null;
        }
    }

    /// <summary>A collider's shapes are about to be rebuilt: its arbiters go away without an end event, and may come back next step.</summary>
    private void DetachArbiters(Collider collider)
    {
        foreach (var pair in _pairList)
        {
            if ((pair.A == collider || pair.B == collider) && pair.Arbiter != null)
            {
                _byArbiter.Remove(pair.Arbiter);
                pair.Arbiter = null;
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
            return;
        }

        var step = _stepCount;
        for (var i = 0; i < _pairList.Count; i++)
        {
            var pair = _pairList[i];
            // An arbiter the engine dropped without an end event has a zero handle: that contact is over.
            if (pair.Arbiter == null || pair.Arbiter.Handle.IsZero || !pair.A.IsAttached || !pair.B.IsAttached)
            {
                _endedPairs.Add(pair);
                _pairList[i] = _pairList[^1];
                _pairList.RemoveAt(_pairList.Count - 1);
                _pairs.Remove(PairKey.Of(pair.A, pair.B));
                if (pair.Arbiter != null)
                {
                    _byArbiter.Remove(pair.Arbiter);
                    pair.Arbiter = null;
                }

                i--;
                continue;
            }

            ref var data = ref pair.Arbiter.Handle.Data;
            if ((data.UsageMask & ContactData.MaskContactAll) == 0)
            {
                // A body sliding along a surface has its contact points cleared after the solver and found again
                // next step; while the arbiter lives the touch goes on, reported with the last points seen.
                if (pair.Entered && pair.SeenStep == step - 1)
                {
                    pair.SeenStep = step;
                    DeliverCollision(pair, ReportPhase.Stay);
                }

                continue;
            }

            var awake = pair.Arbiter.Body1.IsActive || pair.Arbiter.Body2.IsActive;
            if (pair.Entered && !awake)
            {
                continue;
            }

            Fill(pair);
            pair.SeenStep = step;
            if (!pair.Entered)
            {
                pair.Entered = true;
                pair.ForA.RelativeVelocity = pair.BeginVelocity;
                pair.ForB.RelativeVelocity = -pair.BeginVelocity;
                DeliverCollision(pair, ReportPhase.Enter);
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
    }

    /// <summary>A pair for a new contact, from the pool when one is free, so contacts that come and go allocate nothing.</summary>
    private ContactPair RentPair(Collider a, Collider b) =>
        (_freePairs.TryPop(out var pair) ? pair : new ContactPair()).Begin(a, b);

    /// <summary>Copies the arbiter's contact points, normal and velocities into both sides' reports.</summary>
    private static void Fill(ContactPair pair)
    {
        var arbiter = pair.Arbiter;
        if (arbiter == null)
        {
            return;
        }

        ref var data = ref arbiter.Handle.Data;
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        var aIsBody1 = pair.A.Body?.Body == body1;
        var forA = pair.ForA;
        var forB = pair.ForB;
        forA.Collider = pair.B;
        forA.ThisCollider = pair.A;
        forB.Collider = pair.A;
        forB.ThisCollider = pair.B;
        var count = 0;
        var impulse = Vector3.Zero;
        var p1 = Conv.V(body1.Position);
        var p2 = Conv.V(body2.Position);
        var first = Vector3.Zero;
        for (var k = 0; k < 4; k++)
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
            impulse += n * contact.Impulse;
            if (count == 0)
            {
                first = point;
            }

            // Jitter2's normal pushes body 2 away from body 1.
            forA.Buffer[count] = new ContactPoint(point, aIsBody1 ? -n : n, separation);
            forB.Buffer[count] = new ContactPoint(point, aIsBody1 ? n : -n, separation);
            count++;
        }

        forA.ContactCount = count;
        forB.ContactCount = count;
        if (count == 0)
        {
            return;
        }

        var v1 = Conv.V(body1.Velocity) + Vector3.Cross(Conv.V(body1.AngularVelocity), first - p1);
        var v2 = Conv.V(body2.Velocity) + Vector3.Cross(Conv.V(body2.AngularVelocity), first - p2);
        forA.RelativeVelocity = aIsBody1 ? v1 - v2 : v2 - v1;
        forB.RelativeVelocity = -forA.RelativeVelocity;
        forA.Impulse = aIsBody1 ? -impulse : impulse;
        forB.Impulse = -forA.Impulse;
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
