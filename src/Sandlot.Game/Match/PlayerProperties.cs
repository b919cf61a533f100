using System.Globalization;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Match;

/// <summary>Kills and deaths kept in each player's properties; a number never written reads as 0. Each write sends only its key.</summary>
public static class PlayerProperties
{
    public static int GetKills(NetworkPlayer player) => Read(player, PropiertiesKeys.Kills);

    public static int GetDeaths(NetworkPlayer player) => Read(player, PropiertiesKeys.Deaths);

    public static void SetKills(NetworkPlayer player, int newScore) => Write(player, PropiertiesKeys.Kills, newScore);

    public static void SetDeaths(NetworkPlayer player, int newScore) => Write(player, PropiertiesKeys.Deaths, newScore);

    public static void AddKills(NetworkPlayer player, int scoreToAddToCurrent) => SetKills(player, GetKills(player) + scoreToAddToCurrent);

    public static void AddDeaths(NetworkPlayer player, int scoreToAddToCurrent) => SetDeaths(player, GetDeaths(player) + scoreToAddToCurrent);

    private static int Read(NetworkPlayer player, string key) =>
        player.Properties.TryGetValue(key, out var value) && value is not null
            ? value is int number ? number : Convert.ToInt32(value, CultureInfo.InvariantCulture)
            : 0;

    private static void Write(NetworkPlayer player, string key, int value)
    {
        var network = World.Current.Network;

        // The table is written out before the call returns, so one per thread serves every write; the number's box is
        // kept (boxes never change), so a tally going up builds nothing once its numbers have been met.
        var changes = t_changes ??= new Dictionary<string, object?>(1, StringComparer.Ordinal);
        changes.Clear();
        changes[key] = (uint)value < (uint)s_boxes.Length ? Boxed(value) : value;
        if (player.IsLocal)
        {
            network.SetLocalPlayerProperties(changes);
        }
        else
        {
            // The service refuses writes to another player's numbers; asking is still the caller's choice.
            network.Connection?.SetPlayerProperties(player.ActorNumber, changes);
        }

        changes.Clear();
    }

    [ThreadStatic]
    private static Dictionary<string, object?>? t_changes;

    private static readonly object?[] s_boxes = new object?[1024];

    private static object? Boxed(int value) => s_boxes[value] ??= value;
}
