using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Match;
using Sandlot.Game.Match.Hud;

namespace Sandlot.Game.WorldObjects.Rules;

/// <summary>
/// The host's prop protection: when it is on, a player may carry or remove only its own props and room props (those
/// nobody spawned, or whose spawner has left). Protected props change hands only when their controller agrees.
/// </summary>
public static class PropProtection
{
    /// <summary>Whether <paramref name="actor"/> may carry or remove the prop of <paramref name="view"/>.</summary>
    public static bool MayTouch(World world, NetworkView? view, int actor) => Owner(world, view, actor) == null;

    /// <summary>The player whose protected prop this is, when that is someone other than <paramref name="actor"/>; else null.</summary>
    public static NetworkPlayer? Owner(World world, NetworkView? view, int actor)
    {
        if (view == null || !HouseRules.Of(world).PropProtection)
        {
            return null;
        }

        var spawner = SpawnStamp.SpawnerOf(view);
        return spawner == 0 || spawner == actor ? null : world.Network.GetPlayer(spawner);
    }

    /// <summary>
    /// Sets a new prop's ownership: taken over at once as the game is designed, or, with protection on, asked of its
    /// controller, who hands it only to those allowed.
    /// </summary>
    public static void Configure(NetworkView view, World world)
    {
        var protectedProps = HouseRules.Of(world).PropProtection;
        view.Ownership = protectedProps ? OwnershipOption.Request : OwnershipOption.Takeover;
        view.GrantOwnershipRequests = !protectedProps;
    }

    /// <summary>Tells the local player whose prop it is, when protection keeps it from them; true when it does.</summary>
    public static bool RefuseLocally(World world, NetworkView? view)
    {
        var owner = Owner(world, view, world.Network.LocalActor);
        if (owner == null)
        {
            return false;
        }

        SpawnNoticeBoard.Tell(world, SpawnNoticeText.Protected(DisplayNames.Markup(DisplayNames.Of(world, owner))));
        return true;
    }
}
