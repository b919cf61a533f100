using System.Net;
using Sandlot.Net.Hosting;
using Sandlot.Net.Server;
using Sandlot.Net.Transport.LiteNet;

namespace Sandlot.Engine.Networking;

public sealed partial class NetworkClient
{
    private LanDiscoveryClient? _lan;
    private int _lanCount;
    private DiscoveredServer[] _lanGames = [];

    /// <summary>
    /// The real network this world reaches the room service over when it connects by its settings or searches the LAN;
    /// set by whoever builds the world (the program: UDP). Null for worlds that only connect over a given transport.
    /// </summary>
    public IRoomServiceNetwork? ServiceNetwork { get; set; }

    /// <summary>Games found on the local network since the last <see cref="SearchLan"/>.</summary>
    public IReadOnlyList<DiscoveredServer> LanGames => _lanGames;

    /// <summary>Asks the local network which games host a room service on <paramref name="port"/>; answers arrive over the next frames.</summary>
    public void SearchLan(int port = RoomServerHostOptions.DefaultPort, IEnumerable<IPAddress>? addresses = null)
    {
        if (_lan is null)
        {
            if (ServiceNetwork is null)
            {
                _world.Log.Warning("LAN search needs a network; this world was given none");
                return;
            }

            _lan = ServiceNetwork.CreateLanSearch();
        }

        _lanCount = 0;
        _lanGames = [];
        try
        {
            _lan.Search(port, addresses);
        }
        catch (System.Net.Sockets.SocketException exception)
        {
            _world.Log.Warning($"LAN search failed: {exception.Message}");
        }
    }

    private void PollLan()
    {
        if (_lan is null)
        {
            return;
        }

        _lan.Poll();
        if (_lan.Servers.Count != _lanCount)
        {
            _lanCount = _lan.Servers.Count;
            var games = new DiscoveredServer[_lanCount];
            for (var i = 0; i < games.Length; i++)
            {
                games[i] = DiscoveredServer.From(_lan.Servers[i]);
            }

            _lanGames = games;
            Deliver(_lanGames, static (c, g) => c.OnLanGamesUpdate(g));
        }
    }

    /// <summary>Embedded: host on loopback unless the port is taken (another game hosts; join it). LAN: host on every interface, announced.</summary>
    private bool StartHost(IRoomServiceNetwork network, NetworkSettings settings)
    {
        if (_host is not null)
        {
            return true;
        }

        _hostLog = new ServiceLogger("[server] ", settings.LogLevel, queued: true) { Target = _world.Log };
        var lan = settings.Hosting == NetworkHostingMode.HostLan;
        var options = new RoomServerHostOptions
        {
            Port = settings.Port,
            GameVersion = settings.GameVersion,
            ListenOnAllInterfaces = lan,
            AnnounceOnLan = lan,
            ServerName = settings.ServerName,
        };
        if (!lan)
        {
            _host = network.TryHostOnLoopback(options, _hostLog);
            _world.Log.Info(_host is null
                ? $"A room service runs on port {settings.Port} already; joining it"
                : $"Hosting the room service on loopback port {_host.Port}");
            return true;
        }

        try
        {
            _host = network.HostForLan(options, _hostLog);
            _world.Log.Info($"Hosting the room service for the local network on port {_host.Port}");
            return true;
        }
        catch (System.Net.Sockets.SocketException exception)
        {
            _host = null;
            _world.Log.Error($"Cannot host on port {settings.Port}: {exception.Message}");
            _pendingDisconnect = (DisconnectCause.ConnectionFailed, exception.Message);
            return false;
        }
    }

    private void StopHost()
    {
        if (_host is null)
        {
            return;
        }

        _host.Dispose();
        _host = null;
        _hostLog?.Drain();
    }
}
