using System.Security.Cryptography;
using Sandlot.Net.Protocol;

namespace Sandlot.Net.Cluster;

/// <summary>
/// The seat tokens this process handed out. A token is 128 random bits, good once, for one nickname and one room,
/// until it expires; a held seat counts against the room's limit, so the player finds it free on arrival.
/// </summary>
internal sealed class SeatBook
{
    private readonly Dictionary<string, SeatReservation> _seats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _heldPerRoom = new(StringComparer.Ordinal);

    // Tokens whose time ran out, remembered a while so a late player hears "expired" rather than "unknown".
    private readonly HashSet<string> _expired = new(StringComparer.Ordinal);
    private readonly Queue<(string Token, long ForgetAtMs)> _expiredOrder = new();

    private const int RememberExpiredMs = 60_000;
    private const int MaxRemembered = 4096;

    public int Count => _seats.Count;

    public string Issue(SeatKind kind, string roomKey, string nickname, long expiresAtMs)
    {
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        _seats[token] = new SeatReservation(kind, roomKey, nickname, expiresAtMs);
        if (kind == SeatKind.Join)
        {
            _heldPerRoom[roomKey] = Held(roomKey) + 1;
        }

        return token;
    }

    /// <summary>Seats held for a room and not used yet.</summary>
    public int Held(string roomKey) => _heldPerRoom.GetValueOrDefault(roomKey);

    /// <summary>True when a create seat for this room name is outstanding (so nobody else may create it meanwhile).</summary>
    public bool IsCreating(string roomKey)
    {
        foreach (var seat in _seats.Values)
        {
            if (seat.Kind == SeatKind.Create && seat.RoomKey == roomKey)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Takes the token's seat, once: null with the code and reason when it is unknown, used, expired or another
    /// player's. A token shown under another nickname is spent all the same, so it cannot be tried again and again.
    /// </summary>
    public SeatReservation? Take(string token, string nickname, long nowMs, out JoinFailureCode code, out string refusal)
    {
        (code, refusal) = (JoinFailureCode.None, string.Empty);
        if (!_seats.Remove(token, out var seat))
        {
            (code, refusal) = _expired.Remove(token)
                ? (JoinFailureCode.SeatExpired, "the seat token has expired")
                : (JoinFailureCode.InvalidSeat, "the seat token is unknown or was used already");
            return null;
        }

        Release(seat);
        if (nowMs >= seat.ExpiresAtMs)
        {
            (code, refusal) = (JoinFailureCode.SeatExpired, "the seat token has expired");
            return null;
        }

        if (!string.Equals(seat.Nickname, nickname, StringComparison.Ordinal))
        {
            (code, refusal) = (JoinFailureCode.SeatForAnotherPlayer, "the seat token was given to another player");
            return null;
        }

        return seat;
    }

    /// <summary>Frees the seats whose time is up.</summary>
    public void Expire(long nowMs)
    {
        while (_expiredOrder.TryPeek(out var old) && (nowMs >= old.ForgetAtMs || _expiredOrder.Count > MaxRemembered))
        {
            _expiredOrder.Dequeue();
            _expired.Remove(old.Token);
        }

        if (_seats.Count == 0)
        {
            return;
        }

        List<string>? expired = null;
        foreach (var pair in _seats)
        {
            if (nowMs >= pair.Value.ExpiresAtMs)
            {
                (expired ??= []).Add(pair.Key);
            }
        }

        if (expired is null)
        {
            return;
        }

        foreach (var token in expired)
        {
            _seats.Remove(token, out var seat);
            Release(seat!);
            _expired.Add(token);
            _expiredOrder.Enqueue((token, nowMs + RememberExpiredMs));
        }
    }

    private void Release(SeatReservation seat)
    {
        if (seat.Kind == SeatKind.Join && _heldPerRoom.TryGetValue(seat.RoomKey, out var held))
        {
            if (held <= 1)
            {
                _heldPerRoom.Remove(seat.RoomKey);
            }
            else
            {
                _heldPerRoom[seat.RoomKey] = held - 1;
            }
        }
    }
}
