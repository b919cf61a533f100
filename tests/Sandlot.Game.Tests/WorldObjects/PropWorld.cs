using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Content.Props;
using Sandlot.Game.Player;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.WorldObjects;

namespace Sandlot.Game.Tests.WorldObjects;

/// <summary>Props made the way the match makes them: room objects of the master client, seen by every client.</summary>
internal static class PropWorld
{
    public const string ExplosionClone = PropTemplates.Explosion + "(Clone)";

    /// <summary>The master creates a prop (frozen in the air when asked) and every client gets its copy; returns the view id.</summary>
    public static int Spawn(MatchHarness match, string template, Vector3 position, bool frozen)
    {
        var master = match[0];
        var id = 0;
        MatchHarness.Do(master, () =>
        {
            var obj = master.Network.InstantiateRoomObject(template, position, Quaternion.Identity)!;
            if (frozen)
            {
                obj.GetComponent<Prop>()!.SetKinematic(true);
            }

            id = obj.GetComponent<Engine.Networking.NetworkView>()!.ViewId;
        });
        match.Service.StepUntilOrFail(() => match.Service.Clients.All(w => Of(w, id) != null), $"{template} on every client");
        match.Service.StepUntilOrFail(() => match.Service.Clients.All(w => Of(w, id)!.is_kinematic == frozen), $"{template} frozen state streamed");
        return id;
    }

    /// <summary>A client's copy of a prop, or null once it is gone there.</summary>
    public static Prop? Of(World world, int viewId)
    {
        var view = world.Network.FindView(viewId);
        return view == null || view.SceneObject.IsDestroying ? null : view.GetComponent<Prop>();
    }

    public static SceneObject Character(World world) => MatchHarness.Manager(world)!.player!;

    public static PlayerManager Health(World world) => Character(world).GetComponent<PlayerManager>()!;

    /// <summary>Blast effects now alive in a world.</summary>
    public static int Explosions(World world)
    {
        var count = 0;
        foreach (var root in world.Roots)
        {
            // Copies kept switched off in the effect pool are not blasts.
            if (root.Name == ExplosionClone && !root.IsDestroying && root.ActiveSelf)
            {
                count++;
            }
        }

        return count;
    }
}
