/*
 * Steps one room server and its clients together on the caller's thread, with simulated time that
 * moves only when Step is called. Connect and Join build a peer and then drive the step loop until
 * the client has reached the wanted state, so a test goes on from a known point. Step moves the
 * network's clock, polls the server and services the peers in the order they were added. Dispose
 * closes the peers, then the server, and only then judges the collected logs.
 */
using System.Globalization;
using System.Text;
using Sandlot.Net.Client;
using Sandlot.Net.Protocol;
using Sandlot.Net.Server;
using Sandlot.Net.Transport.InMemory;

namespace Sandlot.Net.Tests.Support;

/// <summary>
/// A server and clients on one simulated network, stepped together by a manual clock. Disposing it fails the test when
/// the server's log, or a client log handed to <see cref="Connect"/>, holds an error not declared with <see cref="ExpectError"/>.
/// </summary>
internal sealed class TestCluster : IDisposable
{
    public const string GameVersion = "1.0";

    /// <summary>
    /// One fragment excuses every error line that contains it, in the server's log and the client
    /// logs alike; a fragment that matches nothing is not reported.
    /// </summary>
    private readonly List<string> _expected = [];
    private readonly List<(string Who, ListLogger Log)> _clientLogs = [];
    private bool _disposed;

    /// <summary>
    /// The seed goes to the simulated network alone. ServerLog is set by its initializer before
    /// this body runs, so the server can take it here.
    /// </summary>
    public TestCluster(RoomServerOptions? options = null, int seed = 1)
    {
        Network = new InMemoryNetwork(seed);
        ServerTransport = Network.CreateServer();
        Server = new RoomServer(ServerTransport, options, ServerLog);
        Server.Start();
    }

    public InMemoryNetwork Network { get; }

    public InMemoryServerTransport ServerTransport { get; }

    public RoomServer Server { get; }

    public ListLogger ServerLog { get; } = new();

    public List<TestPeer> Peers { get; } = [];

    /// <summary>
    /// Simulated milliseconds per step. At 10, the default limit of 300 steps in StepUntil spans
    /// 3000 ms; a smaller step shortens that span too.
    /// </summary>
    public int StepMs { get; set; } = 10;

    public TestPeer Connect(string nickname, InMemoryLinkOptions? link = null, string gameVersion = GameVersion, ListLogger? log = null)
    {
        var transport = Network.CreateClient(link);
        var peer = new TestPeer(nickname, new RoomClient(transport, log), transport);
        if (log != null)
        {
            _clientLogs.Add((nickname, log));
        }

        // Must come before the wait below: Step services only the clients in this list, so the new
        // one would not be serviced while it connects.
        Peers.Add(peer);
        peer.Client.Connect("server", 0, gameVersion, nickname);
        StepUntil(() => peer.Client.State == ClientState.InLobby, $"{nickname} reaches the lobby");
        return peer;
    }

    /// <summary>Connects a player and puts it in the named room, creating the room if it is the first.</summary>
    public TestPeer Join(string nickname, string room = "room", RoomOptions? options = null, InMemoryLinkOptions? link = null)
    {
        var peer = Connect(nickname, link);
        // Decides by what the other clients believe of their rooms, without asking the server. If
        // one of them is already in the room, options goes unused.
        if (Peers.Exists(p => p != peer && p.Client.Room?.Name == room))
        {
            peer.Client.JoinRoom(room);
        }
        else
        {
            peer.Client.CreateRoom(room, options ?? new RoomOptions());
        }

        StepUntil(() => peer.Client.State == ClientState.InRoom, $"{nickname} joins {room}");
        // The wait above looks at the joining client only; these extra steps (5 of 10 ms by
        // default) let the news reach the other peers.
        Settle();
        return peer;
    }

    /// <summary>
    /// A client callback raised in Service must not call Connect, because adding to Peers during
    /// the loop makes the enumeration throw.
    /// </summary>
    public void Step()
    {
        Network.Advance(StepMs);
        Server.Poll(Network.NowMs);
        foreach (var peer in Peers)
        {
            peer.Client.Service();
        }
    }

    /// <summary>
    /// Checks before it steps, so a condition that already holds costs no simulated time. With a
    /// limit of 300 the last check follows 299 steps.
    /// </summary>
    public void StepUntil(Func<bool> condition, string what, int maxSteps = 300)
    {
        for (var i = 0; i < maxSteps; i++)
        {
            if (condition())
            {
                return;
            }

            Step();
        }

        Assert.Fail($"Not reached within {maxSteps} steps: {what}");
    }

    /// <summary>Steps long enough for everything in flight to arrive on a perfect link.</summary>
    public void Settle(int steps = 5)
    {
        for (var i = 0; i < steps; i++)
        {
            Step();
        }
    }

    /// <summary>
    /// Asks under the GameVersion constant, whatever version a peer connected with.
    /// </summary>
    public string DescribeServerRoom(string room = "room") => Server.DescribeRoom(GameVersion, room);

    /// <summary>What one client believes of its room, in a form comparable between clients.</summary>
    public static string DescribeClientRoom(RoomClient client)
    {
        var room = client.Room;
        if (room is null)
        {
            return "(no room)";
        }

        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"room {room.Name} master={room.MasterActor}\n");
        Append(text, "  props", room.Properties);
        foreach (var player in room.Players)
        {
            text.Append(CultureInfo.InvariantCulture, $"  player {player.ActorNumber} {player.Nickname}\n");
            Append(text, "    props", player.Properties);
        }

        // Sorted by ViewId, so clients that learned of the objects in a different order still give
        // equal text. Players keep the order of room.Players.
        foreach (var item in room.Objects.Values.OrderBy(o => o.ViewId))
        {
            text.Append(CultureInfo.InvariantCulture, $"  object {item.ViewId} {item.Template} owner={item.OwnerActor} creator={item.CreatorActor} data={string.Join(',', item.Data)} at={item.Position}\n");
        }

        return text.ToString();
    }

    /// <summary>Declares that an error line containing <paramref name="fragment"/> is part of what the test checks.</summary>
    public void ExpectError(string fragment) => _expected.Add(fragment);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Set before the work, so that after a failure below a second Dispose returns quietly
        // instead of failing again.
        _disposed = true;
        foreach (var peer in Peers)
        {
            peer.Client.Dispose();
        }

        Server.Dispose();
        var problems = new List<string>();
        // Read after everything is disposed, so errors logged during shutdown count as well.
        foreach (var (who, log) in _clientLogs.Prepend(("server", ServerLog)))
        {
            foreach (var (level, text) in log.Lines)
            {
                // Error and Critical lines count; warnings pass.
                if (level >= Microsoft.Extensions.Logging.LogLevel.Error && !_expected.Exists(e => text.Contains(e, StringComparison.Ordinal)))
                {
                    problems.Add($"{who}: {text}");
                }
            }
        }

        if (problems.Count > 0)
        {
            Assert.Fail("Unexpected errors in the log:" + Environment.NewLine + string.Join(Environment.NewLine, problems));
        }
    }

    /// <summary>
    /// Keys are sorted ordinally to make tables comparable: b=2 and a=1 under the label "  props"
    /// give "  props a=1 b=2". A null value leaves nothing after the equals sign, and an empty
    /// table leaves the label alone.
    /// </summary>
    private static void Append(StringBuilder text, string label, Dictionary<string, object?> table)
    {
        text.Append(label);
        foreach (var pair in table.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            text.Append(CultureInfo.InvariantCulture, $" {pair.Key}={pair.Value}");
        }

        text.Append('\n');
    }
}
