using System.Diagnostics;
using Sandlot.Net.Client;

namespace Sandlot.Bench.Network.Cluster;

/// <summary>
/// A few real clients over UDP, serviced one after another in a tight loop on the calling thread, so what they
/// wait for is the servers and the network rather than a frame interval. Times are taken inside the events.
/// </summary>
internal sealed class ProbeClients : IDisposable
{
    public const string GameVersion = "bench";

    private readonly List<RoomClient> _clients = [];

    /// <summary>Connections that had to be tried again: the UDP library's connect now and then goes unanswered on a busy machine.</summary>
    public static int Retries { get; private set; }

    public RoomClient Connect(string nickname, int port)
    {
        for (var attempt = 1; ; attempt++)
        {
            var client = RoomClient.CreateUdp();
            _clients.Add(client);
            var why = string.Empty;
            client.Disconnected += (cause, message) => why = $"{cause}: {message}";
            client.Connect("127.0.0.1", port, GameVersion, nickname);
            Until(() => client.State == ClientState.InLobby || client.State == ClientState.Disconnected, 10, $"{nickname} reaches the lobby");
            if (client.State == ClientState.InLobby)
            {
                return client;
            }

            Drop(client);
            if (attempt == 3)
            {
                throw new InvalidOperationException($"{nickname} could not connect to port {port} ({why})");
            }

            Retries++;
        }
    }

    public void Drop(RoomClient client)
    {
        _clients.Remove(client);
        client.Dispose();
    }

    /// <summary>Services every client until the condition holds; throws after the given seconds.</summary>
    public void Until(Func<bool> condition, double seconds, string what)
    {
        var started = Stopwatch.GetTimestamp();
        while (!condition())
        {
            foreach (var client in _clients)
            {
                client.Service();
            }

            if (Stopwatch.GetElapsedTime(started).TotalSeconds > seconds)
            {
                throw new TimeoutException($"{what} did not happen within {seconds} s");
            }

            Thread.Yield();
        }
    }

    public static double MsSince(long timestamp, long now) => (now - timestamp) * 1000.0 / Stopwatch.Frequency;

    public void Dispose()
    {
        foreach (var client in _clients)
        {
            client.Dispose();
        }

        _clients.Clear();
    }
}
