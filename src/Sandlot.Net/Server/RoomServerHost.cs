using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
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
        _transport = new LiteNetServerTransport(address, options.Port, options.MaxPlayers, new LiteNetSettings { NativeSockets = options.NativeSockets }, manualMode: !options.TransportThreads);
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

    private void Run()
    {
        var clock = Stopwatch.StartNew();
        try
        {
            while (!_stopping)
            {
                var started = Stopwatch.GetTimestamp();
                var received = _server.Stats.FramesReceived;
                _server.Poll(clock.ElapsedMilliseconds);
                _server.Stats.Polls++;
                _server.Stats.BusyMs += Stopwatch.GetElapsedTime(started).TotalMilliseconds;

                // While traffic flows, poll again at once (what arrives meanwhile is gathered anyway); idle, sleep.
                if (_server.Stats.FramesReceived == received)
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
