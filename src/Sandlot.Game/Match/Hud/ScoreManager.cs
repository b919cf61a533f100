using System.Globalization;
using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Util;

namespace Sandlot.Game.Match.Hud;

/// <summary>Zeroes the local numbers at match start, credits kills named in "KillMessage", and builds the scoreboard on request.</summary>
public sealed class ScoreManager : SingletonComponent<ScoreManager>
{
    /// <summary>The template of one row; its first three text labels, depth first, are nickname, kills and deaths.</summary>
    public string player_button_template = "ScoreRow";
    public List<SceneObject> players_button_list = [];

    private readonly List<SceneObject> _characters = [];
    private readonly Dictionary<int, int> _refusedFeeds = [];

    protected override void OnFirstActive()
    {
        var local = World.Network.LocalPlayer;
        if (local != null)
        {
            PlayerProperties.SetKills(local, 0);
            PlayerProperties.SetDeaths(local, 0);
        }
    }

    protected override void OnFrame()
    {
        var list = GuiManager.Instance?.players_list;
        if (list == null)
        {
            return;
        }

        if (World.Input.GetButtonDown(InputNames.Score))
        {
            list.SetActive(!list.ActiveSelf);
            if (list.ActiveSelf)
            {
                GetScorePlayers();
            }
        }
    }

    /// <summary>
    /// A kill reported by its victim: accepted only from the victim's own client (the stamped sender is the player
    /// named as killed) for a killer who is in the room or a prop blast. The client named as killer credits itself.
    /// </summary>
    [NetworkCallable]
    public void KillMessage(string killer, string killed, NetworkCallInfo call)
    {
        var network = World.Network;
        // Outside a room the call can only come from this client.
        var reporter = !network.InRoom ? DisplayNames.Local(World) : call.Sender != null ? DisplayNames.Of(World, call.Sender) : null;
        if (reporter == null || !string.Equals(reporter, killed, StringComparison.Ordinal))
        {
            World.Log.Warning($"Refused kill of \"{PlayerNames.ForLog(killed)}\" reported by actor {call.SenderActor}: only the victim's own client reports its death");
            return;
        }

        if (killer != DisplayNames.Explosion && network.InRoom && DisplayNames.Find(World, killer) == null)
        {
            World.Log.Warning($"Refused kill of \"{PlayerNames.ForLog(killed)}\" by \"{PlayerNames.ForLog(killer)}\": no such player in the room");
            return;
        }

        // Tied to the victim's actual death: its character must be dead here, and each life yields one kill.
        var life = DeadLifeOf(call.SenderActor, out var dead);
        if (life == null)
        {
            RefuseFeed(call.SenderActor, killed, dead ? "this life's death was reported already" : "its character is not dead");
            return;
        }

        life.kill_reported = true;
        var local = network.LocalPlayer;
        if (local != null)
        {
            var me = DisplayNames.Of(World, local);
            if (killer == me && killed != me)
            {
                PlayerProperties.AddKills(local, 1);
                Hud.HudFeedback.Instance?.ShowHit(kill: true);
                Sound.InterfaceSound.Play(World, Engine.Audio.Synth.SoundNames.KillConfirm);
            }
        }

        ChatManager.Instance?.PostKillMessage(killer, killed);
    }

    /// <summary>
    /// The reporter's character whose death this client knows of and whose kill is not yet reported; null if none,
    /// with <paramref name="dead"/> telling whether a dead one was found (already reported).
    /// </summary>
    private ICharacterLife? DeadLifeOf(int actor, out bool dead)
    {
        dead = false;
        var inRoom = World.Network.InRoom;
        World.FindAllWithTag(Tags.Player, _characters);
        ICharacterLife? found = null;
        foreach (var character in _characters)
        {
            var health = character.GetComponent<ICharacterLife>();
            var view = NetworkView.Get(character);
            var owned = inRoom ? view != null && view.OwnerActor == actor : view == null || view.IsMine;
            if (health == null || character.IsDestroying || !owned || !health.IsDead)
            {
                continue;
            }

            dead = true;
            if (!health.kill_reported)
            {
                found = health;
                break;
            }
        }

        _characters.Clear();
        return found;
    }

    /// <summary>A refused kill report: the first from each reporter is logged, the rest are counted.</summary>
    private void RefuseFeed(int actor, string killed, string why)
    {
        var count = _refusedFeeds.GetValueOrDefault(actor) + 1;
        _refusedFeeds[actor] = count;
        if (count == 1)
        {
            World.Log.Warning($"Refused kill of \"{PlayerNames.ForLog(killed)}\" reported by actor {actor}: {why}; more such reports are counted, not logged");
        }
    }

    /// <summary>How many kill reports from the actor were refused for not matching a death.</summary>
    public int RefusedFeedsFrom(int actor) => _refusedFeeds.GetValueOrDefault(actor);

    /// <summary>The room's players by kills (most first), then deaths (fewest first), ties keeping the room's order.</summary>
    public static List<NetworkPlayer> SortedPlayers(IReadOnlyList<NetworkPlayer> players)
    {
        var sorted = new List<NetworkPlayer>(players);
        var order = new Dictionary<NetworkPlayer, int>();
        for (var i = 0; i < sorted.Count; i++)
        {
            order[sorted[i]] = i;
        }

        sorted.Sort((a, b) =>
        {
            var byKills = PlayerProperties.GetKills(b).CompareTo(PlayerProperties.GetKills(a));
            if (byKills != 0)
            {
                return byKills;
            }

            var byDeaths = PlayerProperties.GetDeaths(a).CompareTo(PlayerProperties.GetDeaths(b));
            return byDeaths != 0 ? byDeaths : order[a].CompareTo(order[b]);
        });
        return sorted;
    }

    public void GetScorePlayers()
    {
        var root = GuiManager.Instance?.players_list_root;
        var sorted = SortedPlayers(World.Network.Players);
        foreach (var row in players_button_list)
        {
            if (!row.IsDestroying)
            {
                World.Destroy(row);
            }
        }

        players_button_list.Clear();
        foreach (var player in sorted)
        {
            var row = World.Instantiate(player_button_template, Vector3.Zero, Quaternion.Identity, root);
            if (row == null)
            {
                continue;
            }

            players_button_list.Add(row);
            row.Transform.LocalScale = Vector3.One;
            var labels = row.GetComponentsInChildren<Text>(includeInactive: true);
            labels[0].Value = DisplayNames.Markup(DisplayNames.Of(player, sorted));
            labels[1].Value = PlayerProperties.GetKills(player).ToString(CultureInfo.InvariantCulture);
            labels[2].Value = PlayerProperties.GetDeaths(player).ToString(CultureInfo.InvariantCulture);
        }
    }
}
