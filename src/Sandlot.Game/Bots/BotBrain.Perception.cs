/*
 * Chooses whom the bot fights and answers its line-of-sight questions. BeforeFrame runs Perceive
 * every sixth frame, and the Target it leaves behind decides between fighting and roaming. CanSee
 * and the cover search share the Sees ray test, the latter looking from the threat's eyes.
 */
using System.Numerics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Player;

namespace Sandlot.Game.Bots;

public sealed partial class BotBrain
{
    /// <summary>
    /// Outlasts Target when sight is lost, so the bot still knows whom to hide from; ResetLife
    /// clears it.
    /// </summary>
    private SceneObject? _threat;
    private int _seenSince = -1;
    private bool _shotAtTarget;

    /// <summary>The nearest living character within the awareness range that the bot's eyes see, or none.</summary>
    private void Perceive(SceneObject me)
    {
        _world.FindAllWithTag(Tags.Player, _found);
        SceneObject? best = null;
        var bestDistance = Profile.AwarenessRange;
        var position = me.Transform.Position;
        for (var i = 0; i < _found.Count; i++)
        {
            var other = _found[i];
            if (other == me || other.IsDestroying || other.GetComponent<PlayerManager>() is { death: true })
            {
                continue;
            }

            var distance = Vector3.Distance(position, other.Transform.Position);
            // The limit shrinks with each match, so rays are cast only towards characters nearer
            // than the best so far.
            if (distance < bestDistance && CanSee(me, other))
            {
                best = other;
                bestDistance = distance;
            }
        }

        _found.Clear();
        // An unchanged target keeps its first-seen frame; losing it and seeing it again starts
        // afresh.
        if (best != Target)
        {
            Target = best;
            _seenSince = best != null ? _frame : -1;
            _shotAtTarget = false;
        }

        if (best != null)
        {
            _threat = best;
        }
    }

    /// <summary>Whether a ray from the bot's eyes to the other's chest reaches it before anything else.</summary>
    public bool CanSee(SceneObject me, SceneObject other)
    {
        var eye = me.Transform.Position + (Vector3.UnitY * EyeHeight);
        return Sees(eye, other.Transform.Position + (Vector3.UnitY * ChestHeight), other);
    }

    private bool Sees(Vector3 from, Vector3 to, SceneObject? wanted)
    {
        var direction = to - from;
        var distance = direction.Length();
        // Keeps the division below away from zero and the ray at least 0.1 long.
        if (distance < 0.6f)
        {
            return true;
        }

        direction /= distance;
        // Start outside the looker's own capsule.
        var origin = from + (direction * 0.5f);
        if (!_world.Physics.Raycast(origin, direction, out var hit, distance - 0.5f, triggers: TriggerInteraction.Ignore))
        {
            return true;
        }

        // Compares roots, so a hit on a child collider counts; with null, any hit blocks.
        return wanted != null && hit.Collider.SceneObject.Transform.Root.SceneObject == wanted;
    }
}
