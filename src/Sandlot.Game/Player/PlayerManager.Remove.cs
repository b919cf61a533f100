/*
 * On the owner's copy, polls the remove button each frame and casts a ray from the look camera.
 * What it hits must pass the tag, carried and protection checks before it is removed.
 */
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.WorldObjects.Rules;

namespace Sandlot.Game.Player;

/// <summary>The owner's remove button: the prop in front of the look camera goes, unless someone carries it.</summary>
public sealed partial class PlayerManager
{
    private const float RemoveReach = 10f;

    protected override void OnFrame()
    {
        if (IsMine && World.Input.GetButtonDown(InputNames.Remove))
        {
            RemoveObject();
        }
    }

    public void RemoveObject()
    {
        if (look_camera == null
            || !World.Physics.Raycast(look_camera.Position, look_camera.Forward, out RaycastHit hit, RemoveReach, triggers: TriggerInteraction.Ignore)
            || hit.Collider.SceneObject.Tag != Tags.Prop)
        {
            return;
        }

        // The collider may sit on a child, so the parents are searched too, and the object holding
        // the carriable is what goes.
        var prop = hit.Collider.SceneObject.GetComponentInParent<ICarriable>();
        if (prop == null || prop.carried)
        {
            return;
        }

        var view = NetworkView.Get(prop.SceneObject);
        if (PropProtection.RefuseLocally(World, view))
        {
            return;
        }

        // A prop with no network view, or one owned here, is destroyed directly; for another's
        // prop the others are asked.
        if (view == null || view.IsMine)
        {
            World.Network.Destroy(prop.SceneObject);
        }
        else
        {
            view.RPC(RpcNames.Remove, RpcTarget.Others);
        }
    }
}
