using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Sandlot.Net.Transport.LiteNet;

/// <summary>
/// One UDP socket of a <see cref="LiteNetSocketSetTransport"/> and the thread that runs it: the library in
/// manual mode, receiving and sending on this thread alone, its events queued for the server's poll.
/// </summary>
internal sealed class LiteNetSocketLane : ILiteNetEventListener, IDisposable
{
    /// <summary>Shortest gap between two pushes of the sender; each push walks every peer of the socket.</summary>
    private const double MinPushGapMs = 2;

    /// <summary>The library's timers (pings, resends, timeouts) run at least this often, sends or not.</summary>
    private const double IdleUpdateMs = 15;

    /// <summary>
    /// Past this many events waiting for the poll the socket is left unread, so a poll that falls behind
    /// leaves the datagrams in the system's buffer, as one thread would, rather than in ever more memory.
    /// </summary>
    private const int MaxPending = 64 * 1024;

    private readonly LiteNetSocketSetTransport _owner;
    private readonly LiteNetSettings _settings;
    private readonly AutoResetEvent _wake = new(false);
    private Thread? _thread;
    private long _lastUpdate;
    private long _lastPush;
    private volatile bool _pushWanted;
    private volatile bool _stopping;

    public LiteNetSocketLane(LiteNetSocketSetTransport owner, int index, LiteNetSettings settings)
    {
        _owner = owner;
        Index = index;
        _settings = settings;
        Manager = LiteNetShared.CreateManager(this, settings);

        // On Linux this sets SO_REUSEPORT as well, so the kernel spreads clients over the set's sockets by their address.
        Manager.ReuseAddress = true;
    }

    public int Index { get; }

    public LiteNetManager Manager { get; }

    public LaneInbox Inbox { get; } = new();

    /// <summary>Set by a send from any thread; the next flush wakes the sender.</summary>
    public volatile bool Queued;

    public void Start(IPAddress address, int port, bool answersUnconnected)
    {
        Manager.UnconnectedMessagesEnabled = answersUnconnected;
        Manager.BroadcastReceiveEnabled = answersUnconnected;
        if (!Manager.StartInManualMode(address, IPAddress.IPv6Any, port))
        {
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        }

        _lastUpdate = Stopwatch.GetTimestamp();
        _thread = new Thread(Run) { IsBackground = true, Name = $"Sandlot socket {Index}" };
        _thread.Start();
    }

    /// <summary>Asks this socket's thread to push what was queued, now or once the shortest gap has passed.</summary>
    public void RequestPush()
    {
        Queued = false;
        _pushWanted = true;
        _wake.Set();
    }

    /// <summary>Ends the thread; the manager stays open for the caller's goodbyes.</summary>
    public void StopThread()
    {
        if (_thread is null)
        {
            return;
        }

        _stopping = true;
        _wake.Set();
        _thread.Join();
        _thread = null;
    }

    /// <summary>With the thread ended: sends <paramref name="goodbye"/> to every peer and closes the socket.</summary>
    public void Close(ReadOnlySpan<byte> goodbye)
    {
        if (!Manager.IsRunning)
        {
            return;
        }

        Manager.DisconnectAll(goodbye);
        LiteNetShared.ManualUpdate(Manager, ref _lastUpdate);
        Manager.Stop(false);
    }

    public void Dispose()
    {
        StopThread();
        if (Manager.IsRunning)
        {
            Manager.Stop(true);
        }

        _wake.Dispose();
    }

    private void Run()
    {
        while (!_stopping)
        {
            try
            {
                if (Inbox.Pending < MaxPending)
                {
                    Manager.PollEvents();
                }

                var now = Stopwatch.GetTimestamp();
                var since = Stopwatch.GetElapsedTime(_lastPush, now).TotalMilliseconds;
                if (_pushWanted ? since >= MinPushGapMs : since >= IdleUpdateMs)
                {
                    _pushWanted = false;
                    _lastPush = now;
                    LiteNetShared.ManualUpdate(Manager, ref _lastUpdate);
                }
            }
            catch (Exception exception)
            {
                _owner.ReportFault(exception);
            }

            // Woken at once by a flush; otherwise each pass reads a millisecond's datagrams.
            _wake.WaitOne(1);
        }
    }

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request)
    {
        if (_owner.ConnectedCount >= _owner.MaxConnections)
        {
            request.Reject();
            return;
        }

        request.AcceptIfKey(_settings.ConnectionKey);
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer) => Inbox.Add(LaneEventKind.Connected, peer, default);

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo) =>
        Inbox.Add(LaneEventKind.Disconnected, peer, LiteNetShared.ExtraData(disconnectInfo), reason: LiteNetShared.ToReason(disconnectInfo.Reason));

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod) =>
        Inbox.Add(LaneEventKind.Received, peer, reader.GetRemainingBytesSpan(), LiteNetShared.ToChannel(deliveryMethod));

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        if (_owner.DiscoveryAnswer is { } answer && LanDiscovery.IsRequest(reader.GetRemainingBytesSpan()))
        {
            Manager.SendUnconnectedMessage(answer(), remoteEndPoint);
        }
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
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
