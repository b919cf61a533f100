using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Sandlot.Net.Transport.LiteNet;

/// <summary>
/// Hands the full manager's events to a listener written for the light one. The full manager's peers
/// keep one channel per delivery method as the wire says; the light peer runs the sequenced channel
/// as a reliable one, acknowledging every state packet and sending the last one again until it is
/// acknowledged, which nearly doubled a busy server's datagrams for no use.
/// </summary>
internal sealed class LiteNetListenerBridge(ILiteNetEventListener inner) : INetEventListener
{
    public void OnPeerConnected(NetPeer peer) => inner.OnPeerConnected(peer);

    public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) => inner.OnPeerDisconnected(peer, disconnectInfo);

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) => inner.OnNetworkError(endPoint, socketError);

    public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) =>
        inner.OnNetworkReceive(peer, reader, deliveryMethod);

    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) =>
        inner.OnNetworkReceiveUnconnected(remoteEndPoint, reader, messageType);

    public void OnNetworkLatencyUpdate(NetPeer peer, int latency) => inner.OnNetworkLatencyUpdate(peer, latency);

    public void OnConnectionRequest(ConnectionRequest request) => inner.OnConnectionRequest(request);

    public void OnMessageDelivered(NetPeer peer, object userData) => inner.OnMessageDelivered(peer, userData);

    public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) => inner.OnPeerAddressChanged(peer, previousAddress);
}
