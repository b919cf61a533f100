/*
 * ReportTriggers works by mark and sweep: it stamps each overlapping pair with the current step
 * count, then walks the pair list, where a pair without that stamp has ended. The dictionary finds
 * a pair by its key and the list sets the order of delivery, so a pair is added to both and
 * removed from both together. Ended pairs are gathered and told last, and a pair goes back to the
 * free stack once it is out of use. ForgetTriggerPairs removes nothing itself; it spoils the stamp
 * and leaves the rest to the sweep.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Physics;

/// <summary>
/// Trigger reports. Triggers never reach Jitter2's contact solver; after each step every trigger's shapes are tested
/// against what their bounds overlap (at least one side must have a body). A pair reports enter once, stay every step
/// while it overlaps (sleeping bodies included) and leave once.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The cast yields null for a component that does not listen to triggers, which skips the call.
    /// </summary>
    private static readonly Action<Component, Collider> s_triggerEntered = static (c, other) => (c as ITriggerListener)?.OnTriggerEntered(other);
    private static readonly Action<Component, Collider> s_triggerStaying = static (c, other) => (c as ITriggerListener)?.OnTriggerStaying(other);
    private static readonly Action<Component, Collider> s_triggerLeft = static (c, other) => (c as ITriggerListener)?.OnTriggerLeft(other);
    private readonly List<Collider> _triggers = [];
    private readonly Dictionary<PairKey, ContactPair> _triggerPairs = [];
    private readonly List<ContactPair> _triggerList = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<ContactPair> _triggerEnded = [];
    private readonly List<Collider> _triggerScratch = [];

    private void ForgetTriggerPairs(Collider collider)
    {
        foreach (var pair in _triggerList)
        {
            if (pair.A == collider || pair.B == collider)
            {
                // The stamp no longer matches the step, so the sweep drops the pair unless a later
                // scan finds the overlap again and stamps it first.
                pair.SeenStep = int.MinValue;
            }
        }
    }

    private void ReportTriggers()
    {
        // With the last trigger gone, pairs left in the list still need a sweep to send their
        // leave.
        if (_triggers.Count == 0 && _triggerList.Count == 0)
        {
            return;
        }

        var step = _stepCount;
        _triggerScratch.Clear();
        _triggerScratch.AddRange(_triggers);
        foreach (var trigger in _triggerScratch)
        {
            var link = trigger.Body;
            if (link == null)
            {
                continue;
            }

            foreach (var shape in trigger.Shapes)
            {
                // The sink appends to this shared list, so hits of the previous shape must go
                // first.
                _candidates.Clear();
                var sink = new ProxySink(_candidates);
                var box = shape.WorldBoundingBox;
                _jitter.DynamicTree.Query(ref sink, in box);
                foreach (var proxy in _candidates)
                {
                    if (proxy is not RigidBodyShape other || proxy is not IColliderShape { Collider: var collider } || collider == trigger || collider.Body == null)
                    {
                        continue;
                    }

                    if (collider.Body == link || (link.IsStatic && collider.Body.IsStatic))
                    {
                        continue;
                    }

                    // One row is enough, since IgnoreLayerCollision writes both: a trigger on
                    // layer 3 and a collider on layer 5 test bit 5 of row 3.
                    if ((_layerMatrix[trigger.SceneObject.Layer] & (1u << collider.SceneObject.Layer)) == 0)
                    {
                        continue;
                    }

                    var key = PairKey.Of(trigger, collider);
                    // Colliders with several shapes can yield the same pair repeatedly; once it is
                    // stamped, the costlier narrow test is skipped.
                    if (_triggerPairs.TryGetValue(key, out var known) && known.SeenStep == step)
                    {
                        continue;
                    }

                    var bodyA = shape.RigidBody;
                    var bodyB = other.RigidBody;
                    if (!NarrowPhase.Overlap(shape, other, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position))
                    {
                        continue;
                    }

                    if (known == null)
                    {
                        known = RentPair(key.A, key.B);
                        _triggerPairs.Add(key, known);
                        _triggerList.Add(known);
                    }

                    known.SeenStep = step;
                }
            }
        }

        for (var i = 0; i < _triggerList.Count; i++)
        {
            var pair = _triggerList[i];
            if (pair.SeenStep != step)
            {
                // The last pair fills the gap, and stepping i back makes the loop read it too:
                // with the first of P, Q, R ended, the list becomes R, Q and index 0 is read
                // again.
                _triggerList[i] = _triggerList[^1];
                _triggerList.RemoveAt(_triggerList.Count - 1);
                _triggerPairs.Remove(PairKey.Of(pair.A, pair.B));
                // A pair whose stamp was spoiled before its enter went out owes no leave.
                if (pair.Entered)
                {
                    _triggerEnded.Add(pair);
                }
                else
                {
                    _freePairs.Push(pair);
                }

                i--;
                continue;
            }

            // The phase is read before the flag is set, or the first report would be a stay.
            var phase = pair.Entered ? ReportPhase.Stay : ReportPhase.Enter;
            pair.Entered = true;
            DeliverTrigger(pair, phase);
        }

        foreach (var pair in _triggerEnded)
        {
            DeliverTrigger(pair, ReportPhase.Leave);
            // Recycled only after delivery, which still reads both colliders from the pair.
            _freePairs.Push(pair);
        }

        _triggerEnded.Clear();
    }

    private void DeliverTrigger(ContactPair pair, ReportPhase phase)
    {
        var (report, what) = phase switch
        {
            ReportPhase.Enter => (s_triggerEntered, "trigger enter"),
            ReportPhase.Stay => (s_triggerStaying, "trigger stay"),
            _ => (s_triggerLeft, "trigger leave"),
        };
        Deliver(pair.A, pair.B, report, what);
        Deliver(pair.B, pair.A, report, what);
    }
}
