using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Sandlot.Net.Transport.LiteNet;

namespace Sandlot.Net.Server;

/// <summary>
/// Runs a <see cref="RoomServer"/> over UDP on a background thread: embedded in a game on loopback,
/// hosted for the local network with discovery, or as the whole of a dedicated server process.
/// </summary>
public sealed class RoomServerHost : IDisposable
{
    /// <summary>A poll that took at least this long is followed by the next at once.</summary>
    private const double BusyPollMs = 1;

    /// <summary>A burst closed at least this many connections: once it is over, the memory it left is given back.</summary>
    private const long TrimAfterClosed = 1000;

    /// <summary>A burst is over when no connection has closed for this long.</summary>
    private const long QuietMs = 5000;

    private readonly RoomServerHostOptions _options;
    private readonly ILogger _log;
    private readonly LiteNetServerTransport _transport;
    private readonly RoomServer _server;
    private Thread? _thread;
    private volatile bool _stopping;

    public RoomServerHost(RoomServerHostOptions options, ILogger? logger = null)
    {
        _options = options;
        _log = new LevelFilterLogger(logger ?? NullLogger.Instance, options.LogLevel);
        var address = options.ListenOnAllInterfaces ? IPAddress.Any : IPAddress.Loopback;
        _transport = new LiteNetServerTransport(address, options.Port, options.MaxPlayers, new LiteNetSettings { NativeSockets = options.NativeSockets, EnableStatistics = options.TransportStatistics }, manualMode: !options.TransportThreads);
        if (options.AnnounceOnLan)
        {
            _transport.DiscoveryAnswer = () => LanDiscovery.BuildAnswer(options.ServerName, Port, options.GameVersion);
        }

        var rules = options.Server;
        _server = new RoomServer(_transport, rules with { MaxConnections = options.MaxPlayers, MaxRooms = options.MaxRooms, WorkerThreads = options.WorkerThreads }, _log);
    }

    /// <summary>The port in use (the requested one, or the one picked for port 0).</summary>
    public int Port => _transport.Port;

    public bool IsRunning => _thread is not null && !_stopping;

    /// <summary>The server itself; from another thread reach it only through <see cref="RoomServer.Invoke{T}"/>.</summary>
    public RoomServer Server => _server;

    /// <summary>Counters of the running server; read from another thread they are approximate.</summary>
    public RoomServerStats Stats => _server.Stats;

    /// <summary>Datagrams the UDP library sent, acknowledgements and pings included; 0 unless <see cref="RoomServerHostOptions.TransportStatistics"/>.</summary>
    public long DatagramsSent => _transport.DatagramsSent;

    /// <summary>Datagrams the UDP library received; 0 unless <see cref="RoomServerHostOptions.TransportStatistics"/>.</summary>
    public long DatagramsReceived => _transport.DatagramsReceived;

    /// <summary>Reliable packets sent again for want of an acknowledgement; 0 unless <see cref="RoomServerHostOptions.TransportStatistics"/>.</summary>
    public long Resent => _transport.Resent;

    /// <summary>Binds the port (throwing if it is taken) and starts serving on a background thread.</summary>
    public void Start()
    {
        if (_thread is not null)
        {
            throw new InvalidOperationException("The host is already running.");
        }

        _server.Start();
        _thread = new Thread(Run) { IsBackground = true, Name = "Sandlot room server" };
        _thread.Start();
        HostLog.Started(_log, _options.ListenOnAllInterfaces ? "all interfaces" : "loopback", Port, _options.AnnounceOnLan);
    }

    /// <summary>
    /// Starts a host unless the port is already taken, which on one machine means another game hosts
    /// already and this one should join it.
    /// </summary>
    public static RoomServerHost? TryStart(RoomServerHostOptions options, ILogger? logger = null)
    {
        var host = new RoomServerHost(options, logger);
        try
        {
            host.Start();
            return host;
        }
        catch (SocketException)
        {
            host.Dispose();
            return null;
        }
    }

    /// <summary>
    /// The dedicated server's whole life: starts, serves until <paramref name="cancellation"/> fires
    /// (wire Ctrl+C to it), then stops cleanly so every client hears the goodbye.
    /// </summary>
    public static void RunUntilCancelled(RoomServerHostOptions options, ILogger? logger, CancellationToken cancellation)
    {
        using var host = new RoomServerHost(options, logger);
        host.Start();
        cancellation.WaitHandle.WaitOne();
        host.Stop();
    }

    /// <summary>Tells every client goodbye, so they see the disconnect at once, and waits for the thread to end.</summary>
    public void Stop()
    {
        if (_thread is null || _stopping)
        {
            return;
        }

        _stopping = true;
        _thread.Join();
    }

    public void Dispose()
    {
        Stop();
        _server.Dispose();
        _transport.Dispose();
    }

    /// <summary>
    /// A burst of connections (a flood of hostile players, a crowd that came and went) leaves their
    /// sessions, buffers and the transport's peers as garbage that a quiet server, allocating almost
    /// nothing, would never collect: hundreds of megabytes held for good. One full collection after the
    /// burst hands it back, at a moment when the pause costs nobody anything.
    /// </summary>
    private static void GiveBackMemory()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private void Run()
    {
        var clock = Stopwatch.StartNew();
        var trimmedAt = 0L;
        var lastClosed = 0L;
        var lastCloseMs = 0L;
        try
        {
            while (!_stopping)
            {
                var closed = _server.Stats.ConnectionsClosed;
                if (closed != lastClosed)
                {
                    lastClosed = closed;
                    lastCloseMs = clock.ElapsedMilliseconds;
                }
                else if (closed - trimmedAt >= TrimAfterClosed && clock.ElapsedMilliseconds - lastCloseMs >= QuietMs)
                {
                    trimmedAt = closed;
                    GiveBackMemory();
                }

                var started = Stopwatch.GetTimestamp();
                var received = _server.Stats.FramesReceived;
                _server.Poll(clock.ElapsedMilliseconds);
                _server.Stats.Polls++;
                _server.Stats.BusyMs += Stopwatch.GetElapsedTime(started).TotalMilliseconds;

                // A poll that found little to do is followed by a short sleep, so each poll handles a
                // millisecond's traffic rather than a few packets: far fewer wake-ups of the transport's
                // sender and of the workers for the same messages, for at most a millisecond more delay.
                if (_server.Stats.FramesReceived == received || Stopwatch.GetElapsedTime(started).TotalMilliseconds < BusyPollMs)
                {
                    // In a cluster a seat request or answer from another process ends the wait.
                    if (_server.Directory is { } directory)
                    {
                        directory.WaitForChange(1);
                    }
                    else
                    {
                        Thread.Sleep(1);
                    }
                }
                else
                {
                    Thread.Yield();
                }
            }
        }
        catch (Exception exception)
        {
            HostLog.Crashed(_log, exception);
        }
        finally
        {
            // An exception escaping this thread would end the whole process, and with it the hosting player's game.
            try
            {
                _server.Stop();
            }
            catch (Exception exception)
            {
                HostLog.Crashed(_log, exception);
            }
        }
    }
}
