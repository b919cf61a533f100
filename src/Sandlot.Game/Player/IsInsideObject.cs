using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Player;

/// <summary>
/// Whether a small trigger zone (a vehicle's exit point, a helicopter's ground probe) overlaps a prop, a car or
/// anything on layer 9. It follows the last collider reported, not a count.
/// </summary>
public sealed class IsInsideObject : Component, ITriggerListener
{
    public const int BlockingLayer = 9;

    public bool InsideObject;

    protected override void OnFirstActive() => InsideObject = false;

    void ITriggerListener.OnTriggerStaying(Collider other)
    {
        var obj = other.SceneObject;
        InsideObject = obj.Layer == BlockingLayer || obj.CompareTag(Tags.Prop) || obj.CompareTag(Tags.Car);
    }

    void ITriggerListener.OnTriggerLeft(Collider other)
    {
        var obj = other.SceneObject;
        if (obj.Layer == BlockingLayer || obj.CompareTag(Tags.Prop) || obj.CompareTag(Tags.Car))
        {
            InsideObject = false;
        }
    }
}
