/*
 * Passes datagrams between one client and a server on loopback and drops some at random. The
 * client sends to Port on the front socket; the back socket passes its datagrams on, so the server
 * sees that socket as its client and answers to it. A single background thread serves both
 * directions until Dispose stops it.
 */
using System.Net;
using System.Net.Sockets;

namespace Sandlot.Net.Tests.Support;

/// <summary>
/// A small UDP relay on loopback that drops a share of the datagrams in both directions, for the one
/// client that talks through it. The UDP library's own loss simulation is not in its release package.
/// </summary>
internal sealed class LossyUdpRelay : IDisposable
{
    private readonly Socket _front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Socket _back = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly IPEndPoint _server;
    private readonly double _loss;
    private readonly Random _random;
    private readonly Thread _thread;
    private EndPoint? _client;
    private volatile bool _stop;

    public LossyUdpRelay(int serverPort, double loss, int seed)
    {
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _loss = loss;
        // The seed fixes the sequence of draws; which datagram meets which draw still depends on
        // the order of arrival.
        _random = new Random(seed);
        _front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _thread = new Thread(Run) { IsBackground = true };
        _thread.Start();
    }

    public int Port => ((IPEndPoint)_front.LocalEndPoint!).Port;

    public int Dropped { get; private set; }

    public void Dispose()
    {
        _stop = true;
        // The thread must have ended before the sockets are closed, or it could still be using
        // them.
        _thread.Join();
        _front.Dispose();
        _back.Dispose();
    }

    private void Run()
    {
        var buffer = new byte[2048];
        var sockets = new List<Socket>(2);
        while (!_stop)
        {
            // Select removes the sockets that have nothing to read, so the list is refilled each
            // time. The timeout of 1,000 microseconds lets the loop notice _stop on a quiet line.
            sockets.Clear();
            sockets.Add(_front);
            sockets.Add(_back);
            Socket.Select(sockets, null, null, 1000);
            foreach (var socket in sockets)
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                var length = socket.ReceiveFrom(buffer, ref from);
                if (socket == _front)
                {
                    // Noted before the loss draw, so even a dropped first datagram tells where
                    // answers go.
                    _client = from;
                }

                if (_random.NextDouble() < _loss)
                {
                    Dropped++;
                    continue;
                }

                if (socket == _front)
                {
                    _back.SendTo(buffer, length, SocketFlags.None, _server);
                }
                else if (_client is not null)
                {
                    _front.SendTo(buffer, length, SocketFlags.None, _client);
                }
            }
        }
    }
}
