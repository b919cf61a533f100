using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Sandlot.Net.Transport.Faults;

/// <summary>
/// A UDP proxy on loopback that stands between real clients and a real server and makes the network between them
/// bad: it delays, jitters, reorders, duplicates and drops datagrams in both directions (LiteNetLib's own simulation
/// is compiled out of its release package). A client connects to <see cref="Port"/> instead of the server; each
/// client address gets its own socket towards the server, so the server sees one peer per client. It runs on its own
/// thread, on the wall clock, for tests and benches of the real UDP path.
/// </summary>
public sealed class UdpFaultProxy : IDisposable
{
    private const int MaxDatagram = 2048;
    private readonly Socket _front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Dictionary<EndPoint, Socket> _backs = [];
    private readonly Dictionary<Socket, EndPoint> _clients = [];
    private readonly List<DelayedDatagram> _pending = [];
    private readonly IPEndPoint _server;
    private readonly UdpFaultOptions _options;
    private readonly Random _random;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Thread _thread;
    private long _order;
    private long _forwarded;
    private long _dropped;
    private long _duplicated;
    private long _reordered;
    private volatile bool _stop;

    public UdpFaultProxy(int serverPort, UdpFaultOptions options)
    {
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _options = options;
        _random = new Random(options.Seed);
        _front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _thread = new Thread(Run) { IsBackground = true, Name = "UDP fault proxy" };
        _thread.Start();
    }

    /// <summary>The loopback port clients connect to.</summary>
    public int Port => ((IPEndPoint)_front.LocalEndPoint!).Port;

    /// <summary>Datagrams passed on (a duplicate counts twice).</summary>
    public long Forwarded => Interlocked.Read(ref _forwarded);

    public long Dropped => Interlocked.Read(ref _dropped);

    public long Duplicated => Interlocked.Read(ref _duplicated);

    public long Reordered => Interlocked.Read(ref _reordered);

    public void Dispose()
    {
        _stop = true;
        _thread.Join();
        _front.Dispose();
        foreach (var back in _backs.Values)
        {
            back.Dispose();
        }
    }

    private void Run()
    {
        var buffer = new byte[MaxDatagram];
        var readable = new List<Socket>();
        while (!_stop)
        {
            readable.Clear();
            readable.Add(_front);
            readable.AddRange(_backs.Values);
            var now = _clock.ElapsedMilliseconds;
            var wait = _pending.Count == 0 ? 20L : Math.Clamp(_pending[0].DueMs - now, 0L, 1L);
            Socket.Select(readable, null, null, (int)(wait * 1000));
            foreach (var socket in readable)
            {
                Receive(socket, buffer);
            }

            Deliver(_clock.ElapsedMilliseconds);
        }
    }

    private void Receive(Socket socket, byte[] buffer)
    {
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        int length;
        try
        {
            length = socket.ReceiveFrom(buffer, ref from);
        }
        catch (SocketException)
        {
            // A peer that went away answers with a port-unreachable report; nothing to pass on.
            return;
        }

        if (socket == _front)
        {
            if (!_backs.TryGetValue(from, out var back))
            {
                back = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                _backs[from] = back;
                _clients[back] = from;
            }

            Schedule(back, _server, buffer.AsSpan(0, length));
        }
        else if (_clients.TryGetValue(socket, out var client))
        {
            Schedule(_front, client, buffer.AsSpan(0, length));
        }
    }

    private void Schedule(Socket from, EndPoint to, ReadOnlySpan<byte> bytes)
    {
        if (_random.NextDouble() < _options.Loss)
        {
            Interlocked.Increment(ref _dropped);
            return;
        }

        var copies = _random.NextDouble() < _options.DuplicateChance ? 2 : 1;
        if (copies == 2)
        {
            Interlocked.Increment(ref _duplicated);
        }

        var data = bytes.ToArray();
        var now = _clock.ElapsedMilliseconds;
        for (var i = 0; i < copies; i++)
        {
            var delay = _options.LatencyMs + (_options.JitterMs > 0 ? _random.Next(-_options.JitterMs, _options.JitterMs + 1) : 0) + i;
            if (_random.NextDouble() < _options.ReorderChance)
            {
                delay += _random.Next(1, _options.ReorderMs + 1);
                Interlocked.Increment(ref _reordered);
            }

            Insert(new DelayedDatagram(now + Math.Max(0, delay), _order++, from, to, data));
        }
    }

    private void Insert(DelayedDatagram datagram)
    {
        var index = _pending.Count;
        while (index > 0 && (_pending[index - 1].DueMs > datagram.DueMs || (_pending[index - 1].DueMs == datagram.DueMs && _pending[index - 1].Order > datagram.Order)))
        {
            index--;
        }

        _pending.Insert(index, datagram);
    }

    private void Deliver(long now)
    {
        var due = 0;
        while (due < _pending.Count && _pending[due].DueMs <= now)
        {
            var datagram = _pending[due];
            try
            {
                datagram.From.SendTo(datagram.Bytes, datagram.To);
                Interlocked.Increment(ref _forwarded);
            }
            catch (SocketException)
            {
                // The far end is gone; the datagram is lost as it would be on a network.
            }

            due++;
        }

        _pending.RemoveRange(0, due);
    }
}
