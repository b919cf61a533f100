/*
 * Calls a subclass's FollowTarget from the physics step or after the frame, as updateType selects.
 * Both callbacks first run CheckTarget, so a lost player is looked for again before the rig moves.
 */
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Player.Camera;

/// <summary>Follows a target transform, in the physics step or after the frame, finding the player when asked to.</summary>
public abstract class TargetFollower : Component
{
    public Transform? target;
    public bool autoTargetPlayer;
    public UpdateType updateType;

    protected override void OnFirstActive()
    {
        if (autoTargetPlayer)
        {
            FindAndTargetPlayer();
        }
    }

    protected override void OnPhysicsStep()
    {
        CheckTarget();
        if (updateType == UpdateType.FixedUpdate || (updateType == UpdateType.Auto && TargetHasMovingBody()))
        {
            FollowTarget(World.Time.DeltaTime);
        }
    }

    protected override void OnAfterFrame()
    {
        CheckTarget();
        // Auto needs a target here, because TargetHasMovingBody is also false for none.
        if (updateType == UpdateType.LateUpdate || (updateType == UpdateType.Auto && target != null && !TargetHasMovingBody()))
        {
            FollowTarget(World.Time.FrameDeltaTime);
        }
    }

    /// <summary>
    /// In the two fixed modes this is called even while target is null, so an override must handle
    /// that.
    /// </summary>
    protected abstract void FollowTarget(float deltaTime);

    private void CheckTarget()
    {
        if (autoTargetPlayer && (target == null || target.SceneObject.IsDestroyed || !target.SceneObject.ActiveSelf))
        {
            // FindAndTargetPlayer keeps a target that is set, so the stale one must be cleared
            // first. If no player is found it stays null and the next check tries again.
            target = null;
            FindAndTargetPlayer();
        }
    }

    private bool TargetHasMovingBody()
    {
        var body = target?.SceneObject.GetComponent<RigidBody>();
        return body != null && !body.IsKinematic;
    }

    private void FindAndTargetPlayer()
    {
        if (target != null)
        {
            return;
        }

        var player = World.FindWithTag(Tags.Player);
        if (player != null)
        {
            target = player.Transform;
        }
    }
}
