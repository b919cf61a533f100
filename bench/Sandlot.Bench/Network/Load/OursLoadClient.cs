/*
 * Drives one RoomClient by hand for the load run: connect, enter a room once in the lobby, then
 * poll, send and flush. Poll both services the client and spawns its objects after the join, and
 * the sends use the view ids collected there. Each stream and call carries its send timestamp,
 * which the receiving handlers hand to Check with the arrival time, so senders and receivers must
 * share one Stopwatch clock.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;
using Sandlot.Net.Client;
using Sandlot.Net.Protocol;
using Sandlot.Net.Transport.LiteNet;

namespace Sandlot.Bench.Network.Load;

/// <summary>A simulated player using the real client library over UDP.</summary>
internal sealed class OursLoadClient : ILoadClient
{
    private readonly NetLoadOptions _options;
    private readonly string _room;
    private readonly bool _creator;
    private readonly LiteNetClientTransport _transport;
    private readonly RoomClient _client;
    private readonly byte[] _payload;
    private readonly List<int> _views = [];

    public OursLoadClient(NetLoadOptions options, int index)
    {
        _options = options;
        // Integer division groups the indices: with 12 to a room, 12 to 23 share room1, and index
        // 12, with remainder 0, creates it.
        _room = $"room{index / options.RoomSize}";
        _creator = index % options.RoomSize == 0;
        _transport = new LiteNetClientTransport(new LiteNetSettings { EnableStatistics = true }, manualMode: true);
        _client = new RoomClient(_transport);
        _payload = new byte[options.PayloadBytes];
        _client.StreamReceived += (_, _, payload) =>
            Check.OnStream(BinaryPrimitives.ReadInt64LittleEndian(payload), Stopwatch.GetTimestamp());
        _client.RpcReceived += call =>
        {
            // The timestamp travels as two ints, low half first. Going through uint stops a
            // negative low half from being sign-extended over the high one: for 0x1FFFFFFFF the
            // halves are -1 and 1, and 0xFFFFFFFF | 0x100000000 restores it.
            var sent = (long)(uint)(int)call.Arguments[1]! | ((long)(int)call.Arguments[2]! << 32);
            Check.OnCall(call.SenderActor, (int)call.Arguments[0]!, sent, Stopwatch.GetTimestamp());
        };
        _client.Disconnected += (_, _) => Failed = true;
        _client.JoinFailed += (_, _) => Failed = true;
        Name = $"p{index}";
    }

    public string Name { get; }

    public bool IsCreator => _creator;

    /// <summary>
    /// Having joined is not enough: SendRpc reads _views[0], so this stays false until Poll has
    /// spawned at least one object.
    /// </summary>
    public bool InRoom => _client.State == ClientState.InRoom && _views.Count > 0;

    public bool Ready => _client.State == ClientState.InLobby;

    public bool Failed { get; private set; }

    public long BytesReceived => _transport.BytesReceived;

    public int SenderKey => _client.LocalActor;

    public long? ServerTimeMs => _options.Align ? _client.ServerTimeMs : null;

    public ReceiveCheck Check { get; } = new();

    public void Connect(int port) => _client.Connect("127.0.0.1", port, "bench", Name);

    public void EnterRoom()
    {
        if (_creator)
        {
            _client.CreateRoom(_room, new RoomOptions { MaxPlayers = (byte)_options.RoomSize });
        }
        else
        {
            _client.JoinRoom(_room);
        }
    }

    public void Poll()
    {
        _client.Service();
        if (_client.State == ClientState.InRoom && _views.Count == 0)
        {
            for (var i = 0; i < _options.ObjectsPerClient; i++)
            {
                _views.Add(_client.Instantiate("MyPlayer", Vector3.Zero, Quaternion.Identity).ViewId);
            }
        }
    }

    public void SendStreams(long timestamp)
    {
        // One buffer is reused for all the objects, and its first 8 bytes hold the timestamp, so
        // PayloadBytes must be at least 8.
        BinaryPrimitives.WriteInt64LittleEndian(_payload, timestamp);
        foreach (var view in _views)
        {
            _client.SendStream(view, _payload);
        }
    }

    public void SendRpc(long timestamp, int sequence) =>
        _client.Rpc(_views[0], "Tick", RpcTarget.Others, sequence, (int)timestamp, (int)(timestamp >> 32));

    public void Flush() => _client.Flush();

    public void Close() => _client.Dispose();
}
