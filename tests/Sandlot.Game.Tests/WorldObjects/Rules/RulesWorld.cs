using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Match.Hud;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.WorldObjects;
using Sandlot.Game.WorldObjects.Rules;

namespace Sandlot.Game.Tests.WorldObjects.Rules;

/// <summary>Spawns made as the match makes them, for a given player, and what each client then sees of them.</summary>
internal static class RulesWorld
{
    public static SpawnRules Rules(World world) => MatchHarness.Using(world, () => SpawnRules.Instance)!;

    /// <summary>What the player's notice line shows now ("" when hidden).</summary>
    public static string Notice(World world) => MatchHarness.Using(world, () => SpawnNoticeBoard.Instance?.Shown ?? string.Empty);

    /// <summary>A point high above the first character, a few units apart for each <paramref name="index"/>, clear of everything.</summary>
    public static Vector3 Spot(MatchHarness match, int index) =>
        PropWorld.Character(match[0]).Transform.Position + new Vector3((index % 6) * 4f, 30f + ((index / 6) * 4f), 12f);

    /// <summary>
    /// The master spawns <paramref name="template"/> for <paramref name="player"/> (a prop frozen in the air), through
    /// the rules (which record it for undo) or <paramref name="direct"/>ly with the same stamp, past any limit; then the
    /// harness waits long enough for the burst guard to refill and for every client to see it. Returns the view id.
    /// </summary>
    public static int SpawnFor(MatchHarness match, int player, string template, int index, bool direct = false)
    {
        var master = match[0];
        var actor = match[player].Network.LocalActor;
        var id = 0;
        MatchHarness.Do(master, () =>
        {
            var obj = direct
                ? master.Network.InstantiateRoomObject(template, Spot(match, index), Quaternion.Identity, 0, SpawnStamp.Data(actor, 1000 + index))!
                : Rules(master).Spawn(template, Spot(match, index), actor)!;
            obj.GetComponent<Prop>()?.SetKinematic(true);
            id = NetworkView.Get(obj)!.ViewId;
        });
        match.Service.StepUntilOrFail(() => match.Service.Clients.All(w => Live(w, id)), $"{template} of player {player} on every client");
        match.Service.StepSeconds(SpawnRateGuard.RefillSeconds);
        return id;
    }

    public static bool Live(World world, int viewId) => world.Network.FindView(viewId) is { SceneObject.IsDestroying: false };

    /// <summary>The spawns of <paramref name="player"/> that <paramref name="viewer"/> holds.</summary>
    public static int SpawnsOf(World viewer, World player)
    {
        var count = 0;
        foreach (var view in viewer.Network.Views)
        {
            if (view.IsInstantiated && !view.SceneObject.IsDestroying && SpawnStamp.SpawnerOf(view) == player.Network.LocalActor)
            {
                count++;
            }
        }

        return count;
    }
}
