/*
 * Applies changes to player properties, room properties and nicknames, then passes them on to the
 * other players in the room. A property change is a table of entries in which null removes a key.
 * It must pass two limits: the frame size, measured on a merged copy, and the entry count, checked
 * by Merge just before it writes to the live table. Refusals therefore leave the stored state as
 * it was.
 */
using Sandlot.Net.Protocol;

namespace Sandlot.Net.Server;

public sealed partial class RoomServer
{
    /// <summary>
    /// Works outside a room as well: the properties are then kept on the session and nothing is
    /// sent.
    /// </summary>
    private bool HandleSetPlayerProperties(ClientSession session, ReadOnlySpan<byte> body)
    {
        var reader = new NetReader(body);
        var actor = reader.ReadInt32();
        var changes = PropertyTableCodec.Read(ref reader, _limits);
        if (!reader.IsCompleteAndValid)
        {
            return false;
        }

        // The actor number travels in the body because the body is relayed unchanged and the
        // receivers need to know whose table to update.
        if (actor != session.Actor)
        {
            Refuse(session, MessageType.SetPlayerProperties, RefusalCode.NotAllowed, $"actor {session.Actor} may not write the properties of actor {actor}");
            return true;
        }

        // Everyone who joins later receives the whole table in one frame, so it must fit one.
        var merged = Merged(session.Properties, changes);
        // Measured before Merge runs, since the live table could not be restored after an
        // oversized change.
        if (PlayerFrameSize(merged) > _limits.MaxMessageSize)
        {
            Refuse(session, MessageType.SetPlayerProperties, RefusalCode.LimitExceeded, $"player properties of {merged.Count} entries would pass the frame limit of {_limits.MaxMessageSize} bytes");
            return true;
        }

        if (!Merge(session.Properties, changes))
        {
            Refuse(session, MessageType.SetPlayerProperties, RefusalCode.LimitExceeded, "too many player properties");
            return true;
        }

        if (session.Room is not null)
        {
            // The writer applied the change itself; the others get the body as it came: actor and changed entries.
            var frame = BeginScratch(MessageType.PlayerPropertiesChanged);
            _scratch.WriteRaw(body);
            SendToRoom(session.Room, EndScratch(frame), except: session);
        }

        return true;
    }

    private bool HandleSetRoomProperties(ClientSession session, ReadOnlySpan<byte> body)
    {
        var reader = new NetReader(body);
        var changes = PropertyTableCodec.Read(ref reader, _limits);
        if (!reader.IsCompleteAndValid)
        {
            return false;
        }

        var room = session.Room;
        if (room is null)
        {
            Refuse(session, MessageType.SetRoomProperties, RefusalCode.NotInRoom, "not in a room");
            return true;
        }

        if (room.MasterActor != session.Actor)
        {
            Refuse(session, MessageType.SetRoomProperties, RefusalCode.NotAllowed, "only the master client writes room properties");
            return true;
        }

        // The result is null when the state fits; otherwise it is the text for the refusal.
        if (RoomStateTooLarge(room, Merged(room.Properties, changes)) is { } tooLarge)
        {
            Refuse(session, MessageType.SetRoomProperties, RefusalCode.LimitExceeded, tooLarge);
            return true;
        }

        if (!Merge(room.Properties, changes))
        {
            Refuse(session, MessageType.SetRoomProperties, RefusalCode.LimitExceeded, "too many room properties");
            return true;
        }

        // One changed lobby key is enough to mark the room list, so the loop stops there. Removed
        // keys count too, as they appear in changes with a null value.
        foreach (var key in changes.Keys)
        {
            if (room.LobbyKeys.Contains(key))
            {
                MarkRoomListDirty(room);
                break;
            }
        }

        // The body is sent as received, so its null entries tell the others which keys to remove.
        var frame = BeginScratch(MessageType.RoomPropertiesChanged);
        _scratch.WriteRaw(body);
        SendToRoom(room, EndScratch(frame), except: session);
        return true;
    }

    private bool HandleSetNickname(ClientSession session, ReadOnlySpan<byte> body)
    {
        var reader = new NetReader(body);
        var nickname = reader.ReadString(_limits.MaxNameLength);
        if (!reader.IsCompleteAndValid)
        {
            return false;
        }

        if (PlayerNames.HasForbiddenCharacters(nickname))
        {
            Refuse(session, MessageType.SetNickname, RefusalCode.NotAllowed, $"the nickname \"{PlayerNames.ForLog(nickname)}\" holds control characters");
            return true;
        }

        // The stored name can differ from the requested one, so the frame below is written from
        // session.Nickname rather than from the body, which also lacks the actor number.
        session.Nickname = PlayerNames.CleanOrGenerate(nickname, session.ConnectionId, _limits.MaxNameLength);
        if (session.Room is not null)
        {
            var frame = BeginScratch(MessageType.NicknameChanged);
            _scratch.WriteInt32(session.Actor);
            _scratch.WriteString(session.Nickname);
            SendToRoom(session.Room, EndScratch(frame), except: session);
        }

        return true;
    }

    /// <summary>The table as it would be after the changes, for measuring; property writes are rare (a kill, a seat), so a copy is fine.</summary>
    private static Dictionary<string, object?> Merged(Dictionary<string, object?> table, Dictionary<string, object?> changes)
    {
        // The copy keeps the live table untouched, and ordinal comparison makes keys
        // case-sensitive. Merging {a: null, c: 3} into {a: 1, b: 2} gives {b: 2, c: 3}.
        var merged = new Dictionary<string, object?>(table, StringComparer.Ordinal);
        foreach (var pair in changes)
        {
            if (pair.Value is null)
            {
                merged.Remove(pair.Key);
            }
            else
            {
                merged[pair.Key] = pair.Value;
            }
        }

        return merged;
    }

    /// <summary>Applies changes (null removes a key) unless the table would outgrow its limit.</summary>
    private bool Merge(Dictionary<string, object?> table, Dictionary<string, object?> changes)
    {
        // Counts only keys that are new and not null; overwriting an entry adds nothing. With a
        // limit of 10 and 9 entries, one overwrite plus one new key passes at 10, while two new
        // keys make 11 and are refused.
        var added = 0;
        foreach (var pair in changes)
        {
            if (pair.Value is not null && !table.ContainsKey(pair.Key))
            {
                added++;
            }
        }

        if (table.Count + added > _limits.MaxTableEntries)
        {
            return false;
        }

        // Writing starts only after the count has passed, so a change is applied whole or not at
        // all.
        foreach (var pair in changes)
        {
            if (pair.Value is null)
            {
                // Removing a key that is not in the table does nothing, so such a change still
                // succeeds.
                table.Remove(pair.Key);
            }
            else
            {
                table[pair.Key] = pair.Value;
            }
        }

        return true;
    }
}
