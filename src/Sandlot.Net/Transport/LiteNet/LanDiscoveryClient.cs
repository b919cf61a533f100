/*
 * Search starts the socket on first use, empties the list and sends the request. Answers arrive as
 * unconnected messages, which Poll dispatches to OnNetworkReceiveUnconnected, where they are
 * decoded and added. No connection is ever opened, so the other callbacks exist only because the
 * listener interface demands them.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Sandlot.Net.Transport.LiteNet;

/// <summary>
/// Finds room servers on the local network without blocking: <see cref="Search"/> asks, and each
/// <see cref="Poll"/> (once per frame) collects the answers into <see cref="Servers"/>.
/// </summary>
public sealed class LanDiscoveryClient : ILiteNetEventListener, IDisposable
{
    private readonly LiteNetManager _manager;
    private readonly List<DiscoveredServer> _servers = [];

    public LanDiscoveryClient()
    {
        // Answers come from outside any connection, and the library drops such messages unless
        // this is enabled.
        _manager = new LiteNetManager(this) { UnconnectedMessagesEnabled = true, IPv6Enabled = false };
    }

    public IReadOnlyList<DiscoveredServer> Servers => _servers;

    /// <summary>Asks every server listening on <paramref name="port"/>: by broadcast, or only at the given addresses.</summary>
    public void Search(int port, IEnumerable<IPAddress>? addresses = null)
    {
        if (!_manager.IsRunning)
        {
            // Port 0 lets the system choose a free one; servers reply to whatever port the request
            // came from.
            _manager.Start(IPAddress.Any, IPAddress.IPv6Any, 0);
        }

        // Servers exposes this same list, so a caller holding it sees it emptied and refilled. A
        // late answer to an earlier search can still land in the new results.
        _servers.Clear();
        var request = LanDiscovery.BuildRequest();
        if (addresses is null)
        {
            _manager.SendBroadcast(request, port);
            return;
        }

        foreach (var address in addresses)
        {
            _manager.SendUnconnectedMessage(request, new IPEndPoint(address, port));
        }
    }

    public void Poll()
    {
        // Before the first Search there is no socket, and polling does nothing.
        if (_manager.IsRunning)
        {
            _manager.PollEvents();
        }
    }

    public void Dispose()
    {
        if (_manager.IsRunning)
        {
            _manager.Stop();
        }
    }

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        // Undecodable messages give null and are ignored. Records compare by value, so a repeated
        // answer with equal address, port, name and version is listed once, while one from another
        // address gets its own entry.
        if (LanDiscovery.ReadAnswer(remoteEndPoint.Address, reader.GetRemainingBytesSpan()) is { } server && !_servers.Contains(server))
        {
            _servers.Add(server);
        }
    }

    /// <summary>
    /// This socket only asks questions, so incoming connections are turned away.
    /// </summary>
    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.RejectForce();

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
    }

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency)
    {
    }

    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress)
    {
    }

    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData)
    {
    }
}
