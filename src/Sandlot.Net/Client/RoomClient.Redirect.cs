using Microsoft.Extensions.Logging;
using Sandlot.Net.Cluster;
using Sandlot.Net.Protocol;

namespace Sandlot.Net.Client;

/// <summary>
/// A cluster's redirect, hidden from the game: the room it joins (or creates) lives on another process, so the
/// client leaves this one, connects to the owner under the nickname its seat is bound to, shows the one-time
/// token and carries on with the join there. The game sees one join that took a little longer; if the owner
/// cannot be reached it sees the disconnect, as with any server.
/// </summary>
public sealed partial class RoomClient
{
    private SeatRedirect? _redirect;
    private SeatRedirect? _seatToUse;
    private bool _seatShown;
    private string _ownerAddress = string.Empty;
    private (string Name, RoomOptions Options)? _lastCreate;

    /// <summary>Raised when the client starts connecting to another process of the cluster: its address and port.</summary>
    public event Action<string, int>? Redirected;

    private bool OnRedirect(ref NetReader reader)
    {
        var kind = (SeatKind)reader.ReadByte();
        var address = reader.ReadString(_limits.MaxStringValueLength);
        var port = reader.ReadInt32();
        var room = reader.ReadString(_limits.MaxNameLength);
        var token = reader.ReadString(_limits.MaxNameLength);
        var nickname = reader.ReadString(_limits.MaxNameLength);
        if (!reader.IsCompleteAndValid || !Enum.IsDefined(kind) || port is < 0 or > 65535 || address.Length == 0)
        {
            return false;
        }

        // Only a join or create this client asked for may move it; anything else is ignored.
        if (State == ClientState.Joining)
        {
            _redirect = new SeatRedirect(kind, address, port, room, token, nickname);
        }

        return true;
    }

    /// <summary>Runs after dispatch stopped at the redirect: a fresh connection to the owner, in the joining state.</summary>
    private void FollowRedirect()
    {
        if (_redirect is not { } redirect)
        {
            return;
        }

        _redirect = null;
        RedirectLog.Following(_log, redirect.Kind, redirect.RoomName, redirect.Address, redirect.Port);
        _reliableOut.Clear();
        _unreliableOut.Clear();
        _incoming.Clear();
        _dispatched = 0;
        _transportConnected = false;
        _clockSynced = false;
        _seatToUse = redirect;
        _ownerAddress = $"{redirect.Address}:{redirect.Port}";
        Nickname = redirect.Nickname;

        // Still joining, as far as the game can tell: the connection changes underneath.
        State = ClientState.Joining;
        _transportOpen = true;
        try
        {
            _transport.Reconnect(redirect.Address, redirect.Port);

            // The connection request leaves now rather than at the transport's next update: the player is waiting.
            _transport.Flush();
        }
        catch (Exception exception) when (exception is System.Net.Sockets.SocketException or ArgumentException)
        {
            _seatToUse = null;
            Close(DisconnectCause.OwnerUnreachable, _ownerAddress);
            return;
        }

        Redirected?.Invoke(redirect.Address, redirect.Port);
    }

    /// <summary>
    /// Right behind the hello on the owner's new connection: the token, and the create again where the seat is a
    /// create seat. They ride in the hello's packet, so the owner seats the player in the same poll that welcomes it
    /// and the redirect costs the new connection's handshake and nothing more.
    /// </summary>
    private void ShowSeatWithHello()
    {
        if (_seatToUse is not { } seat)
        {
            return;
        }

        // Kept until the owner's welcome: a connection made again before it shows the token again.
        _seatShown = true;
        var frame = BeginReliable(MessageType.UseSeat);
        _reliableOut.WriteString(seat.Token);
        EndReliable(frame);
        if (seat.Kind == SeatKind.Create && _lastCreate is { } create && create.Name == seat.RoomName)
        {
            CreateRoom(create.Name, create.Options);
        }
    }

    /// <summary>At the owner's welcome: true when the seat went with the hello, so the player stays joining rather than in the lobby.</summary>
    private bool WelcomeAfterSeat()
    {
        if (!_seatShown)
        {
            return false;
        }

        _seatShown = false;
        _seatToUse = null;
        State = ClientState.Joining;
        return true;
    }
}

internal static partial class RedirectLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "The room service sends us to {Address}:{Port} for a {Kind} seat in room {Room}")]
    public static partial void Following(ILogger logger, SeatKind kind, string room, string address, int port);
}
