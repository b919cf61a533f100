using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;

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

    public static string Of(NetworkPlayer player, IReadOnlyList<NetworkPlayer> players)
    {
        var name = Base(player);
        var earlier = 0;
        for (var i = 0; i < players.Count; i++)
        {
            var other = players[i];
            if (other.ActorNumber < player.ActorNumber && string.Equals(Base(other), name, StringComparison.Ordinal))
            {
                earlier++;
            }
        }

        if (earlier == 0)
        {
            return name;
        }

        // The n-th holder of a name takes the n-th number that is nobody's own name, so a player who typed
        // "Ann (2)" is never mistaken for the second Ann.
        var ordinal = 1;
        for (var k = 0; k < earlier; k++)
        {
            do
            {
                ordinal++;
            }
            while (IsSomeonesName(players, PlayerNames.Numbered(name, ordinal)));
        }

        return PlayerNames.Numbered(name, ordinal);
    }

    /// <summary>The name of a room member on this client.</summary>
    public static string Of(World world, NetworkPlayer player) => Of(player, world.Network.Players);

    /// <summary>This client's own name: as the room shows it, or the cleaned nickname outside a room.</summary>
    public static string Local(World world)
    {
        var local = world.Network.LocalPlayer;
        return local != null ? Of(world, local) : PlayerNames.CleanOrGenerate(world.Network.Nickname, 0);
    }

    /// <summary>The room member shown under this name, if any.</summary>
    public static NetworkPlayer? Find(World world, string name)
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

    private static bool IsSomeonesName(IReadOnlyList<NetworkPlayer> players, string name)
    {
        for (var i = 0; i < players.Count; i++)
        {
            if (string.Equals(Base(players[i]), name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static string Base(NetworkPlayer player) => PlayerNames.CleanOrGenerate(player.Nickname, player.ActorNumber);
}
