/*
 * Tests the cluster with real parts: a Redis server, dedicated server processes started through
 * dotnet, and UDP clients on the loopback address. StartServer launches a process, waits for its
 * ready line and makes a trial connection before the test uses it. Clients make progress when
 * PollUntil services them, so each wait names those that must stay active. The second test runs
 * the server program inside the test process, because it is expected to return at once with an
 * error code.
 */
using System.Diagnostics;
using System.Globalization;
using Sandlot.Desktop.Server;
using Sandlot.Net.Client;
using Sandlot.Net.Cluster.Tests.Support;
using Sandlot.Net.Protocol;

namespace Sandlot.Desktop.Tests.Server;

/// <summary>Two dedicated server processes with one <c>--cluster</c>, real UDP clients, and one process killed outright.</summary>
public sealed class ClusterProcessTests
{
    /// <summary>
    /// With at least a millisecond's sleep per poll this allows about four seconds or more, longer
    /// than the 3 s in which a killed server's record expires.
    /// </summary>
    private const int MaxPolls = 4000;

    [Fact]
    public void Two_servers_share_one_lobby_a_join_through_either_is_redirected_and_a_killed_one_leaves_the_list()
    {
        // Using declarations are disposed in reverse order: clients first, then the servers, and
        // Redis last.
        using var redis = new RedisServer();
        var portA = RedisServer.FreePort();
        var portB = RedisServer.FreePort();
        using var a = new ChildServer(StartServer(redis.Url, portA));
        using var b = new ChildServer(StartServer(redis.Url, portB));
        using var host = Client(portA, "Host");
        using var guest = Client(portB, "Guest");
        PollUntil(() => host.State == ClientState.InLobby && guest.State == ClientState.InLobby, "both clients in a lobby", host, guest);

        // LobbyKeys picks the properties shown in the lobby. Without "map" in it, the guest could
        // not read the value from the list below.
        host.CreateRoom("Shared", new RoomOptions { Properties = new Dictionary<string, object?> { ["map"] = "Field" }, LobbyKeys = ["map"] });
        PollUntil(() => host.State == ClientState.InRoom, "the room is made on the first server", host, guest);
        PollUntil(() => guest.RoomList.Any(r => r.Name == "Shared"), "the second server lists it", host, guest);
        Assert.Equal("Field", guest.RoomList.Single().ListedProperties["map"]);

        var redirected = new List<int>();
        // Attached before the join so the redirect is not missed. The guest asked the second
        // server, and the room lives on the first, so exactly one redirect to portA is expected.
        guest.Redirected += (_, port) => redirected.Add(port);
        guest.JoinRoom("Shared");
        PollUntil(() => guest.State == ClientState.InRoom && host.Room?.Players.Count == 2, "the guest plays in the host's room", host, guest);
        Assert.Equal([portA], redirected);

        // A new client is needed because the guest has moved to the first server, which is about
        // to be killed. The watcher stays on the second.
        using var watcher = Client(portB, "Watcher");
        PollUntil(() => watcher.RoomList.Count == 1, "the watcher sees the room", watcher);

        // SIGKILL: no goodbye to anyone; the record in Redis expires by itself within 3 s.
        a.Process.Kill();
        // Kill does not wait for the process to end, so the wait for the list to empty starts when
        // it is really gone.
        a.Process.WaitForExit();
        PollUntil(() => watcher.RoomList.Count == 0, "the killed server's room leaves the lobby", watcher);
        // An empty list could also come from a lost connection; this shows that the watcher is
        // still in its lobby.
        Assert.Equal(ClientState.InLobby, watcher.State);
    }

    [Fact]
    public void A_cluster_whose_redis_does_not_answer_stops_the_start_with_one_line()
    {
        var data = Directory.CreateTempSubdirectory("sandlot-cluster-").FullName;
        using var errors = new StringWriter();
        try
        {
            // The Redis address uses a free port, where nothing is expected to listen.
            var code = ServerProgram.Run(new Sandlot.Desktop.Backend.DesktopOptions { Server = true, Port = RedisServer.FreePort(), DataFolder = data, Cluster = $"redis://127.0.0.1:{RedisServer.FreePort()}" }, errors);
            Assert.Equal(ServerExitCodes.ClusterUnavailable, code);
            // Single fails on a second non-empty line, so a stack trace after the message would
            // break the test.
            var line = Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("error: the cluster's Redis at redis://127.0.0.1:", line, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>A server process that is killed with the test, whatever the test's outcome.</summary>
    private sealed class ChildServer(Process process) : IDisposable
    {
        public Process Process { get; } = process;

        public void Dispose()
        {
            // The test may already have killed this process, as it does with the first server.
            if (!Process.HasExited)
            {
                Process.Kill();
                Process.WaitForExit();
            }

            // Read before the Process object is disposed. The working directory is also the
            // server's data folder, so it is deleted after the process has ended and let go of its
            // files.
            var data = Process.StartInfo.WorkingDirectory;
            Process.Dispose();
            Directory.Delete(data, recursive: true);
        }
    }

    private static Process StartServer(string cluster, int port)
    {
        var data = Directory.CreateTempSubdirectory("sandlot-cluster-").FullName;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = data,
        };
        foreach (var argument in new[] { typeof(ServerProgram).Assembly.Location, "--server", "--cluster", cluster, "--port", port.ToString(CultureInfo.InvariantCulture), "--data", data })
        {
            info.ArgumentList.Add(argument);
        }

        // Other servers send clients to this public address, so it must lead back to this machine.
        info.Environment["SANDLOT_SERVER_PUBLICADDRESS"] = "127.0.0.1";
        info.Environment["SANDLOT_SERVER_ANNOUNCEONLAN"] = "false";
        var process = Process.Start(info)!;
        for (var line = 0; line < 100; line++)
        {
            // ReadLine gives null when the process closes its output, which here means it ended
            // early; its error text then goes into the exception.
            var text = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server ended: " + process.StandardError.ReadToEnd());
            if (text.Contains("Sandlot room server", StringComparison.Ordinal))
            {
                var output = process.StandardOutput;
                var errors = process.StandardError;
                // Both pipes are read to the end in the background. If nobody read them, a full
                // pipe would block the server in the middle of a write.
                _ = Task.Run(output.ReadToEnd);
                _ = Task.Run(errors.ReadToEnd);
                WarmUp(port);
                return process;
            }
        }

        throw new InvalidOperationException("the server never said it was ready");
    }

    /// <summary>
    /// The first connection to a server that has just started is now and then answered "peer not found" by the UDP
    /// library (the server was still starting); one throwaway connection, tried again if so, keeps that out of the test.
    /// </summary>
    private static void WarmUp(int port)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            using var client = Client(port, "warm-up");
            // Disconnected ends the wait too, so a refused attempt moves on to the next without
            // using up the polls.
            for (var i = 0; i < MaxPolls && client.State is not (ClientState.InLobby or ClientState.Disconnected); i++)
            {
                client.Service();
                Thread.Sleep(1);
            }

            if (client.State == ClientState.InLobby)
            {
                return;
            }
        }
    }

    private static RoomClient Client(int port, string nickname)
    {
        var client = RoomClient.CreateUdp();
        client.Connect("127.0.0.1", port, Game.Platform.GameInfo.Version, nickname);
        return client;
    }

    /// <summary>Services the clients until the condition holds, a bounded number of times, a millisecond apart.</summary>
    private static void PollUntil(Func<bool> condition, string what, params RoomClient[] clients)
    {
        for (var i = 0; i < MaxPolls; i++)
        {
            // Checked before servicing, so a condition that already holds returns without a delay.
            if (condition())
            {
                return;
            }

            foreach (var client in clients)
            {
                client.Service();
            }

            Thread.Sleep(1);
        }

        Assert.Fail($"Not reached within {MaxPolls} polls: {what}");
    }
}
