/*
 * Creates and destroys networked objects in a room and keeps track of who owns them. Each handler
 * decodes its whole body first and returns false only when the body is malformed; a request that
 * is well formed but not permitted is answered through Refuse and still returns true. Objects made
 * at run time live in room.Objects, while scene views have only an optional entry in
 * room.SceneOwners. Owner 0 means nobody owns the view, and ControllerOf then decides who may act
 * on it. Outgoing frames share one scratch buffer, so a frame must be begun, written, ended and
 * sent before the next is begun.
 */
using Sandlot.Net.Protocol;

namespace Sandlot.Net.Server;

public sealed partial class RoomServer
{
    /// <summary>
    /// Fields are read in wire order, so these reads must match the sender's layout exactly. The
    /// checks then run in sequence and the first that fails decides the refusal; the room is
    /// touched only in the last branch.
    /// </summary>
    private bool HandleInstantiate(ClientSession session, ReadOnlySpan<byte> body)
    {
        var reader = new NetReader(body);
        var viewId = reader.ReadInt32();
        var template = reader.ReadString(_limits.MaxNameLength);
        var position = reader.ReadVector3();
        var rotation = reader.ReadQuaternion();
        var group = reader.ReadByte();
        var data = NetObjectInfo.ReadData(ref reader, _limits);
        var isRoomObject = reader.ReadBool();
        var option = NetObjectInfo.ReadOption(ref reader);
        // One check covers all the reads above, so none of the values may be used before it.
        if (!reader.IsCompleteAndValid)
        {
            return false;
        }

        var room = session.Room;
        if (room is null)
        {
            Refuse(session, MessageType.Instantiate, RefusalCode.NotInRoom, "not in a room");
        }
        else if (!ViewIds.IsInRange(viewId, session.Actor))
        {
            Refuse(session, MessageType.Instantiate, RefusalCode.InvalidViewId, $"view {viewId} is outside the range of actor {session.Actor}");
        }
        else if (room.Objects.ContainsKey(viewId))
        {
            // Without this check the Add below would throw on a duplicate id.
            Refuse(session, MessageType.Instantiate, RefusalCode.InvalidViewId, $"view {viewId} exists");
        }
        else if (isRoomObject && room.MasterActor != session.Actor)
        {
            Refuse(session, MessageType.Instantiate, RefusalCode.NotAllowed, "only the master client creates room objects");
        }
        else if (room.Objects.Count >= _options.MaxObjectsPerRoom)
        {
            // With a maximum of 100, a request arriving at 99 objects succeeds and one arriving at
            // 100 is refused.
            Refuse(session, MessageType.Instantiate, RefusalCode.LimitExceeded, "the room holds its maximum of objects");
        }
        else
        {
            // A room object starts with owner 0 but still records its creator; IsRoomObject is
            // what later keeps it alive when that creator leaves.
            var item = new NetObjectInfo
            {
                ViewId = viewId,
                Template = template,
                Position = position,
                Rotation = rotation,
                Group = group,
                Data = data,
                CreatorActor = session.Actor,
                OwnerActor = isRoomObject ? 0 : session.Actor,
                IsRoomObject = isRoomObject,
                Ownership = option,
            };
            room.Objects.Add(viewId, item);
            var frame = BeginScratch(MessageType.Instantiated);
            item.Write(_scratch);
            SendToRoom(room, EndScratch(frame), except: session);
        }

        return true;
    }

    private bool HandleDestroy(ClientSession session, ReadOnlySpan<byte> body)
    {
        var reader = new NetReader(body);
        var viewId = reader.ReadInt32();
        if (!reader.IsCompleteAndValid)
        {
            return false;
        }

        var room = session.Room;
        if (room is null)
        {
            Refuse(session, MessageType.Destroy, RefusalCode.NotInRoom, "not in a room");
        }
        else if (!room.Objects.TryGetValue(viewId, out var item))
        {
            // Only room.Objects is searched, so an id known merely as a scene view is refused here
            // too.
            Refuse(session, MessageType.Destroy, RefusalCode.UnknownObject, $"no object {viewId}");
        }
        else if (room.ControllerOf(item.OwnerActor) != session.Actor)
        {
            // Control is tested rather than ownership, which lets the controller of an ownerless
            // object destroy it.
            Refuse(session, MessageType.Destroy, RefusalCode.NotAllowed, $"actor {session.Actor} does not control object {viewId}");
        }
        else
        {
            room.Objects.Remove(viewId);
            SendDestroyed(room, viewId, except: session);
        }

        return true;
    }

    /// <summary>
    /// The view's ownership option decides the outcome: Takeover changes the owner at once, Request
    /// asks the current controller, and anything else is refused.
    /// </summary>
    private bool HandleRequestOwnership(ClientSession session, ReadOnlySpan<byte> body)
    {
        var reader = new NetReader(body);
        var viewId = reader.ReadInt32();
        if (!reader.IsCompleteAndValid)
        {
            return false;
        }

        var room = session.Room;
        if (room is null)
        {
            Refuse(session, MessageType.RequestOwnership, RefusalCode.NotInRoom, "not in a room");
            return true;
        }

        if (!TryGetOwnership(room, viewId, out var owner, out var option))
        {
            Refuse(session, MessageType.RequestOwnership, RefusalCode.UnknownObject, $"no object {viewId}");
            return true;
        }

        var controller = room.ControllerOf(owner);
        // Asking for a view one already owns succeeds silently. The test uses owner, not
        // controller, so a master controlling an ownerless view still goes on to the switch and
        // can become its explicit owner.
        if (owner == session.Actor)
        {
            return true;
        }

        switch (option)
        {
            case OwnershipOption.Takeover:
                // No consent is needed. If actor 3 asks for a view of actor 2, everyone in the
                // room is told the owner is now 3 and was 2.
                SetOwner(room, viewId, session.Actor, owner);
                break;
            case OwnershipOption.Request when controller == session.Actor:
                // The master controls it already (owner gone); the request makes that explicit.
                SetOwner(room, viewId, session.Actor, owner);
                break;
            case OwnershipOption.Request:
                // The request goes to the controller alone and nothing about it is stored.
                // Ownership moves only if the controller answers with a transfer, which
                // HandleTransferOwnership checks afresh.
                var frame = BeginScratch(MessageType.OwnershipRequested);
                _scratch.WriteInt32(viewId);
                _scratch.WriteInt32(session.Actor);
                SendReliable(room.FindPlayer(controller)!, EndScratch(frame));
                break;
            default:
                Refuse(session, MessageType.RequestOwnership, RefusalCode.NotAllowed, $"object {viewId} has fixed ownership");
                break;
        }

        return true;
    }

    /// <summary>
    /// Gives a view to another actor at its controller's wish. The ownership option is discarded,
    /// so it plays no part here.
    /// </summary>
    private bool HandleTransferOwnership(ClientSession session, ReadOnlySpan<byte> body)
    {
        var reader = new NetReader(body);
        var viewId = reader.ReadInt32();
        var newOwner = reader.ReadInt32();
        if (!reader.IsCompleteAndValid)
        {
            return false;
        }

        var room = session.Room;
        if (room is null)
        {
            Refuse(session, MessageType.TransferOwnership, RefusalCode.NotInRoom, "not in a room");
        }
        else if (!TryGetOwnership(room, viewId, out var owner, out _))
        {
            Refuse(session, MessageType.TransferOwnership, RefusalCode.UnknownObject, $"no object {viewId}");
        }
        else if (room.ControllerOf(owner) != session.Actor)
        {
            Refuse(session, MessageType.TransferOwnership, RefusalCode.NotAllowed, $"actor {session.Actor} does not control object {viewId}");
        }
        else if (newOwner < 0 || newOwner > Math.Clamp(_options.MaxActorNumber, 1, ViewIds.MaxActor))
        {
            // The accepted range starts at 0, which gives the view up to nobody. The clamp keeps
            // the upper bound between 1 and ViewIds.MaxActor, so a configured maximum of 0 still
            // admits actor 1.
            Refuse(session, MessageType.TransferOwnership, RefusalCode.NotAllowed, $"{newOwner} is not an actor number this room hands out");
        }
        else if (newOwner != owner)
        {
            SetOwner(room, viewId, newOwner, owner);
        }

        return true;
    }

    /// <summary>
    /// Finds owner and option for either kind of view, looking at run-time objects before scene
    /// views. Stream handling relies on it as well. On false the out values are mere fillers.
    /// </summary>
    private bool TryGetOwnership(ServerRoom room, int viewId, out int owner, out OwnershipOption option)
    {
        if (room.Objects.TryGetValue(viewId, out var item))
        {
            owner = item.OwnerActor;
            option = item.Ownership;
            return true;
        }

        if (ViewIds.IsSceneView(viewId))
        {
            // A scene view without an entry yields 0, the same value as an ownerless object.
            owner = room.SceneOwners.GetValueOrDefault(viewId);
            option = _options.SceneViewOwnership;
            return true;
        }

        owner = 0;
        option = OwnershipOption.Fixed;
        return false;
    }

    /// <summary>
    /// Stores the new owner, then tells every player, the requester included. Callers must already
    /// know that the view exists, because an id missing from room.Objects is taken for a scene view
    /// and would gain an entry.
    /// </summary>
    private void SetOwner(ServerRoom room, int viewId, int newOwner, int previous)
    {
        if (room.Objects.TryGetValue(viewId, out var item))
        {
            item.OwnerActor = newOwner;
        }
        else if (newOwner == 0)
        {
            // Removing the entry instead of storing 0 keeps absence as the one form of "no owner"
            // for scene views.
            room.SceneOwners.Remove(viewId);
        }
        else
        {
            room.SceneOwners[viewId] = newOwner;
        }

        foreach (var player in room.Players)
        {
            SendOwnershipChanged(player, viewId, newOwner, previous);
        }
    }

    /// <summary>
    /// Builds the frame anew for its single recipient, so a caller's own unfinished scratch frame
    /// would be lost.
    /// </summary>
    private void SendOwnershipChanged(ClientSession recipient, int viewId, int owner, int previous)
    {
        var frame = BeginScratch(MessageType.OwnershipChanged);
        _scratch.WriteInt32(viewId);
        _scratch.WriteInt32(owner);
        _scratch.WriteInt32(previous);
        SendReliable(recipient, EndScratch(frame));
    }

    /// <summary>
    /// Passing null for except reaches the whole room, as when a player leaves; a destroy request
    /// leaves out its sender.
    /// </summary>
    private void SendDestroyed(ServerRoom room, int viewId, ClientSession? except)
    {
        var frame = BeginScratch(MessageType.Destroyed);
        _scratch.WriteInt32(viewId);
        SendToRoom(room, EndScratch(frame), except);
    }

    /// <summary>A leaving player's own objects go with it; what it merely owned falls back to the master client.</summary>
    private void ReleaseObjectsOf(ServerRoom room, int actor)
    {
        // Ids are gathered first and acted on afterwards, so neither table changes while it is
        // being enumerated. The lists stay null when there is nothing to do.
        List<int>? destroyed = null;
        List<int>? released = null;
        foreach (var item in room.Objects.Values)
        {
            // The creator counts here, not the owner: an object made by actor 2 and handed to
            // actor 3 still disappears when 2 leaves. A room object made by 2 is released instead,
            // and only if 2 owns it at that moment.
            if (!item.IsRoomObject && item.CreatorActor == actor)
            {
                (destroyed ??= []).Add(item.ViewId);
            }
            else if (item.OwnerActor == actor)
            {
                (released ??= []).Add(item.ViewId);
            }
        }

        foreach (var pair in room.SceneOwners)
        {
            if (pair.Value == actor)
            {
                (released ??= []).Add(pair.Key);
            }
        }

        if (destroyed is not null)
        {
            foreach (var viewId in destroyed)
            {
                // The object leaves the table before the room hears of it, and it never enters the
                // released list, so no ownership change follows for it.
                room.Objects.Remove(viewId);
                SendDestroyed(room, viewId, except: null);
            }
        }

        if (released is not null)
        {
            foreach (var viewId in released)
            {
                // Handles objects and scene views alike: SetOwner resets the object's owner or
                // drops the scene entry, and announces the leaver as previous owner.
                SetOwner(room, viewId, 0, actor);
            }
        }
    }
}
