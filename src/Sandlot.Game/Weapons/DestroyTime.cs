using System.Collections;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Time;

namespace Sandlot.Game.Weapons;

/// <summary>Removes its object a set time after it first becomes active, on this client only or over the network.</summary>
public sealed class DestroyTime : Component
{
    public float time;
    public bool NetworkDestroy;

    protected override void OnFirstActive()
    {
        if (NetworkDestroy)
        {
            StartRoutine(Delay(time));
        }
        else
        {
            World.Destroy(SceneObject, time);
        }
    }

    public IEnumerator Delay(float time)
    {
        yield return new WaitSeconds(time);
        if (SceneObject.IsDestroying)
        {
            yield break;
        }

        // Only the controller may remove a networked object everywhere; the other copies go with its message.
        var view = NetworkView.Get(this);
        if (view != null && view.IsInstantiated && !view.IsMine)
        {
            yield break;
        }

        World.Network.Destroy(SceneObject);
    }
}
