using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Net.Client;
using Sandlot.Net.Protocol;

namespace Sandlot.Game.Match;

/// <summary>
/// The names players see and the game compares: each nickname cleaned by the one name rule, and a room's
/// duplicates told apart by actor order ("Alice", "Alice (2)"). Every client of a room knows the same members,
/// so each one derives the same name for the same player.
/// </summary>
public static class DisplayNames
{
    /// <summary>The killer name of a prop blast; no player's client sends it, every client computes it.</summary>
    public const string Explosion = "Explosion";

    public static string Of(NetPlayer player, IList<NetPlayer> players)
    {
        var name = Base(player);
        var ordinal = 1;
        for (var i = 0; i < players.Count; i++)
        {
            var other = players[i];
            if (other.ActorNumber < player.ActorNumber && string.Equals(Base(other), name, StringComparison.Ordinal))
            {
                ordinal++;
            }
        }

        return PlayerNames.Numbered(name, ordinal);
    }

    /// <summary>The name of a room member on this client.</summary>
    public static string Of(World world, NetPlayer player) => Of(player, world.Network.Players);

    /// <summary>This client's own name: as the room shows it, or the cleaned nickname outside a room.</summary>
    public static string Local(World world)
    {
        var local = world.Network.LocalPlayer;
        return local != null ? Of(world, local) : PlayerNames.CleanOrGenerate(world.Network.Nickname, 0);
    }

    /// <summary>The room member shown under this name, if any.</summary>
    public static NetPlayer? Find(World world, string name)
    {
        var players = world.Network.Players;
        for (var i = 0; i < players.Count; i++)
        {
            if (string.Equals(Of(players[i], players), name, StringComparison.Ordinal))
            {
                return players[i];
            }
        }

        return null;
    }

    /// <summary>A name ready for a rich-text label: its markup is shown as typed, never applied.</summary>
    public static string Markup(string name) => RichTextParser.Escape(name);

    private static string Base(NetPlayer player) => PlayerNames.CleanOrGenerate(player.Nickname, player.ActorNumber);
}
