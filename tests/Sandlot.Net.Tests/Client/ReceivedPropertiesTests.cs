using Sandlot.Net.Tests.Support;

namespace Sandlot.Net.Tests.Client;

/// <summary>
/// Received property changes are decoded into a reused table, another player's values written into the boxes its
/// table holds: each player's values stay their own, and a value changing type gets a box of its own.
/// </summary>
public sealed class ReceivedPropertiesTests
{
    [Fact]
    public void Each_players_tallies_arrive_as_their_own_values_however_often_they_change()
    {
        using var cluster = new TestCluster();
        var watcher = cluster.Join("watcher");
        var ann = cluster.Join("ann");
        var bob = cluster.Join("bob");
        cluster.Settle();
        var seen = new List<string>();
        watcher.Client.PlayerPropertiesChanged += (player, changes) =>
            seen.Add($"{player.Nickname}:{string.Join(',', changes.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"))}");

        for (var i = 1; i <= 3; i++)
        {
            ann.Client.SetLocalPlayerProperties(new Dictionary<string, object?> { ["Kills"] = i });
            bob.Client.SetLocalPlayerProperties(new Dictionary<string, object?> { ["Kills"] = 10 * i, ["Tag"] = $"b{i}" });
            cluster.Settle();
        }

        var room = watcher.Client.Room!;
        var (annTable, bobTable) = (room.GetPlayer(ann.Actor)!.Properties, room.GetPlayer(bob.Actor)!.Properties);
        Assert.Equal(["ann:Kills=1", "bob:Kills=10,Tag=b1", "ann:Kills=2", "bob:Kills=20,Tag=b2", "ann:Kills=3", "bob:Kills=30,Tag=b3"], seen);
        Assert.Equal((3, 30, "b3"), (annTable["Kills"], bobTable["Kills"], bobTable["Tag"]));

        // A new type under a key is a new value; removing a key removes it; the other player's values stay.
        ann.Client.SetLocalPlayerProperties(new Dictionary<string, object?> { ["Kills"] = 2.5f, ["Extra"] = 4 });
        bob.Client.SetLocalPlayerProperties(new Dictionary<string, object?> { ["Tag"] = null });
        cluster.Settle();
        Assert.Equal((2.5f, 4, 30), (annTable["Kills"], annTable["Extra"], bobTable["Kills"]));
        Assert.False(bobTable.ContainsKey("Tag"));
    }
}
