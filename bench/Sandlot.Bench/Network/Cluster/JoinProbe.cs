using System.Diagnostics;
using Sandlot.Net.Client;
using Sandlot.Net.Protocol;
using Sandlot.Net.Transport.LiteNet;

namespace Sandlot.Bench.Network.Cluster;

/// <summary>
/// Joins of one room held by the first process, from a fresh client of that process (direct) and from a fresh
/// client of another process (the seat over Redis, the redirect, the new connection and the token), in turns, so
/// the machine's other load falls on both alike. Each join is timed from the request to the room's arrival.
/// </summary>
internal static class JoinProbe
{
    public sealed record Figures(Sample Direct, Sample Redirected, Sample UntilRedirect, int RoundTripMs);

    public static Figures Run(ClusterProcesses cluster, int samples)
    {
        using var probes = new ProbeClients();
        var owner = cluster.Servers[0].Port;
        var holder = probes.Connect("holder", owner);
        holder.CreateRoom("join-target", new RoomOptions { MaxPlayers = 32 });
        probes.Until(() => holder.State == ClientState.InRoom, 10, "the room is made");
        Thread.Sleep(1000);

        var direct = new Sample("a join on the process that owns the room");
        var redirected = new Sample("a join through another process (seat, redirect, token)");
        var untilRedirect = new Sample("  of which until the redirect reaches the client");
        for (var i = 0; i < samples; i++)
        {
            direct.Add(TimeJoin(probes, $"direct{i}", owner, null));
            var through = cluster.Servers[1 + (i % (cluster.Servers.Count - 1))].Port;
            redirected.Add(TimeJoin(probes, $"moved{i}", through, untilRedirect));
        }

        return new Figures(direct, redirected, untilRedirect, RoundTrip(owner));
    }

    private static double TimeJoin(ProbeClients probes, string nickname, int port, Sample? untilRedirect)
    {
        var client = probes.Connect(nickname, port);
        long redirectedAt = 0;
        long joinedAt = 0;
        client.Redirected += (_, _) => redirectedAt = Stopwatch.GetTimestamp();
        client.RoomJoined += _ => joinedAt = Stopwatch.GetTimestamp();
        var started = Stopwatch.GetTimestamp();
        client.JoinRoom("join-target");
        probes.Until(() => joinedAt != 0 || client.State == ClientState.Disconnected, 10, $"{nickname} joins");
        if (joinedAt == 0)
        {
            throw new InvalidOperationException($"{nickname} did not join");
        }

        if (untilRedirect is not null)
        {
            untilRedirect.Add(ProbeClients.MsSince(started, redirectedAt));
        }

        probes.Drop(client);
        return ProbeClients.MsSince(started, joinedAt);
    }

    /// <summary>The UDP library's own figure of the round trip to the owner, after its pings have run a while.</summary>
    private static int RoundTrip(int port)
    {
        var transport = new LiteNetClientTransport(manualMode: true);
        using var client = new RoomClient(transport);
        client.Connect("127.0.0.1", port, ProbeClients.GameVersion, "pinger");
        var until = Stopwatch.GetTimestamp() + (3 * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until)
        {
            client.Service();
            Thread.Sleep(1);
        }

        return transport.RoundTripMs;
    }
}
