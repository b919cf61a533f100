using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Sandlot.Net.Transport.LiteNet;

namespace Sandlot.Bench.Network.Load;

/// <summary>
/// The comparison relays: plain LiteNetLib that forwards each message to the rest of its room, either
/// at once, used the ordinary way (the library's own threads, each message sent from the receive
/// callback, no loop of ours), or gathered per recipient into one packet per 50 ms tick on one thread.
/// </summary>
internal sealed class BareRelay : ILiteNetEventListener
{
    private const int GatherMs = 50;
    private const int MaxUnreliable = 1100;
    private readonly bool _gather;
    private readonly LiteNetManager _manager;
    private readonly Dictionary<int, List<LiteNetPeer>> _rooms = [];
    private readonly Dictionary<int, Recipient> _recipients = [];
    private readonly Lock _lock = new();
    private readonly ManualResetEventSlim _stopped = new();
    private volatile bool _stop;

    /// <remarks>In manual mode the library reads at most a fixed number of packets per poll unless told otherwise; the gathering relay reads all there are, so it loses nothing to its own polling.</remarks>
    /// <param name="light">Runs the library's light manager, whose sequenced channel acknowledges every packet, instead of the full one our server runs.</param>
    public BareRelay(bool gather, int port, bool nativeSockets, bool light)
    {
        _gather = gather;
        _manager = light ? new LiteNetManager(this) : new NetManager(new LiteNetListenerBridge(this));
        _manager.IPv6Enabled = false;
        _manager.MtuOverride = 1232;
        _manager.AutoRecycle = true;
        _manager.UnsyncedEvents = !gather;
        _manager.UseNativeSockets = nativeSockets;
        _manager.MaxPacketPerManualReceive = 0;
        _manager.EnableStatistics = true;
        var started = gather
            ? _manager.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Any, port)
            : _manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, port);
        if (!started)
        {
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        }
    }

    public int Port => _manager.LocalPort;

    public long Delivered;

    /// <summary>Datagrams the library sent, acknowledgements and pings included.</summary>
    public long DatagramsSent => _manager.Statistics.PacketsSent;

    public void Run()
    {
        if (!_gather)
        {
            // The library's threads do everything, events included; this one only waits to be told to stop.
            _stopped.Wait();
            _manager.Stop(true);
            return;
        }

        var last = Stopwatch.GetTimestamp();
        var lastGather = last;
        while (!_stop)
        {
            _manager.PollEvents();
            var now = Stopwatch.GetTimestamp();
            if (_gather && Stopwatch.GetElapsedTime(lastGather, now).TotalMilliseconds >= GatherMs)
            {
                lastGather = now;
                foreach (var recipient in _recipients.Values)
                {
                    recipient.Flush();
                }
            }

            _manager.ManualUpdate((float)Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
            Thread.Sleep(1);
        }

        _manager.Stop(true);
    }

    public void Stop()
    {
        _stop = true;
        _stopped.Set();
    }

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.AcceptIfKey("bench");

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        lock (_lock)
        {
            _recipients[peer.Id] = new Recipient(peer);
        }
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        lock (_lock)
        {
            if (_recipients.Remove(peer.Id, out var recipient) && recipient.Room >= 0)
            {
                _rooms[recipient.Room].Remove(peer);
            }
        }
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        // Events come from the library's threads when it runs them itself; uncontended, the lock costs little.
        lock (_lock)
        {
            Relay(peer, reader.GetRemainingBytesSpan(), deliveryMethod);
        }
    }

    private void Relay(LiteNetPeer peer, ReadOnlySpan<byte> data, DeliveryMethod deliveryMethod)
    {
        if (data.Length == 5 && data[0] == 0)
        {
            var room = BinaryPrimitives.ReadInt32LittleEndian(data[1..]);
            if (!_rooms.TryGetValue(room, out var members))
            {
                _rooms[room] = members = [];
            }

            members.Add(peer);
            _recipients[peer.Id].Room = room;
            return;
        }

        var sender = _recipients[peer.Id];
        if (sender.Room < 0)
        {
            return;
        }

        foreach (var member in _rooms[sender.Room])
        {
            if (member == peer)
            {
                continue;
            }

            Delivered++;
            if (_gather)
            {
                _recipients[member.Id].Add(data, deliveryMethod);
            }
            else
            {
                member.Send(data, deliveryMethod);
            }
        }
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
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

    /// <summary>What one peer gathers until the next tick, per channel.</summary>
    private sealed class Recipient
    {
        private readonly LiteNetPeer _peer;
        private readonly byte[] _reliable = new byte[64 * 1024];
        private readonly byte[] _unreliable = new byte[MaxUnreliable];
        private int _reliableLength;
        private int _unreliableLength;

        public Recipient(LiteNetPeer peer) => _peer = peer;

        public int Room { get; set; } = -1;

        public void Add(ReadOnlySpan<byte> message, DeliveryMethod method)
        {
            if (method == DeliveryMethod.ReliableOrdered)
            {
                if (_reliableLength + message.Length + 2 > _reliable.Length)
                {
                    Flush();
                }

                Append(_reliable, ref _reliableLength, message);
            }
            else
            {
                if (_unreliableLength + message.Length + 2 > _unreliable.Length)
                {
                    _peer.Send(_unreliable, 0, _unreliableLength, DeliveryMethod.Sequenced);
                    _unreliableLength = 0;
                }

                Append(_unreliable, ref _unreliableLength, message);
            }
        }

        public void Flush()
        {
            if (_reliableLength > 0)
            {
                _peer.Send(_reliable, 0, _reliableLength, DeliveryMethod.ReliableOrdered);
                _reliableLength = 0;
            }

            if (_unreliableLength > 0)
            {
                _peer.Send(_unreliable, 0, _unreliableLength, DeliveryMethod.Sequenced);
                _unreliableLength = 0;
            }
        }

        private static void Append(byte[] buffer, ref int length, ReadOnlySpan<byte> message)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(length), (ushort)message.Length);
            message.CopyTo(buffer.AsSpan(length + 2));
            length += 2 + message.Length;
        }
    }
}
