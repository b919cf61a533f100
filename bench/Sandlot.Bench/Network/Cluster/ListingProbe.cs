using System.Diagnostics;
using Sandlot.Net.Client;
using Sandlot.Net.Protocol;

namespace Sandlot.Bench.Network.Cluster;

/// <summary>
/// How long a new room takes to reach the lobbies: a watcher in the lobby of every process, and rooms made one
/// after another on each process in turn; for each, the time until each watcher's list shows it.
/// </summary>
internal static class ListingProbe
{
    public static (Sample Own, Sample Others) Run(ClusterProcesses cluster, int rounds)
    {
        using var probes = new ProbeClients();
        var count = cluster.Servers.Count;
        var watchers = new List<RoomClient>();
        var creators = new List<RoomClient>();
        for (var i = 0; i < count; i++)
        {
            watchers.Add(probes.Connect($"watcher{i}", cluster.Servers[i].Port));
            creators.Add(probes.Connect($"creator{i}", cluster.Servers[i].Port));
        }

        var seen = new long[count];
        var name = string.Empty;
        for (var i = 0; i < count; i++)
        {
            var index = i;
            watchers[i].RoomListUpdated += list =>
            {
                if (seen[index] == 0 && list.Any(r => r.Name == name))
                {
                    seen[index] = Stopwatch.GetTimestamp();
                }
            };
        }

        // Every lobby first knows every process (and its load), so no room is sent to another process.
        Thread.Sleep(1500);
        var own = new Sample("a new room in the lobby of its own process");
        var others = new Sample("a new room in the lobby of another process");
        for (var round = 0; round < rounds; round++)
        {
            var at = round % count;
            var creator = creators[at];
            name = $"list-{round}";
            Array.Clear(seen);
            var started = Stopwatch.GetTimestamp();
            creator.CreateRoom(name, new RoomOptions { MaxPlayers = 8 });
            probes.Until(() => seen.All(s => s != 0) && creator.State == ClientState.InRoom, 10, $"room {name} listed everywhere");
            for (var i = 0; i < count; i++)
            {
                (i == at ? own : others).Add(ProbeClients.MsSince(started, seen[i]));
            }

            creator.LeaveRoom();
            probes.Until(() => creator.State == ClientState.InLobby, 10, $"the creator of {name} back in the lobby");
        }

        return (own, others);
    }
}
