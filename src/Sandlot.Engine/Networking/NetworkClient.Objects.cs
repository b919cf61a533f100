/*
 * Keeps the table of networked views and carries instantiation, destruction and ownership between
 * this world and the room service. A local Instantiate goes through InstantiateNetworked, and the
 * world calls PrepareSent on the new copy, which announces it and takes its identity from the
 * service client. An instantiation from the room enters at OnObjectInstantiated and gets its
 * identity in PrepareReceived, without sending anything. Both paths end in Register, and
 * Unregister undoes it before an object is destroyed. Ownership requests and transfers only send a
 * message; the view is updated for the change when OnOwnershipChanged arrives.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;
using Sandlot.Net.Protocol;

namespace Sandlot.Engine.Networking;

public sealed partial class NetworkClient
{
    /// <summary>
    /// Finds a view by id; _viewList holds the registered views for walking by index. Register and
    /// Unregister change the two together.
    /// </summary>
    private readonly Dictionary<int, NetworkView> _views = [];
    private readonly List<NetworkView> _viewList = [];

    /// <summary>Messages other than calls and state streams this client has sent: instantiations, destructions, ownership, properties.</summary>
    public long ObjectMessagesSent { get; private set; }

    /// <summary>Networked objects this world knows, scene views included.</summary>
    public IReadOnlyList<NetworkView> Views => _viewList;

    public NetworkView? FindView(int viewId) => _views.GetValueOrDefault(viewId);

    /// <summary>
    /// Builds a template here at once and on every other client of the room, owned by this client. The
    /// template's <see cref="NetworkView"/> (added if it has none) has its identity before any component
    /// of the copy is created. Null outside a room or for an unknown template.
    /// </summary>
    public SceneObject? Instantiate(string template, Vector3 position, Quaternion rotation, byte group = 0, int[]? data = null) =>
        InstantiateNetworked(template, position, rotation, group, data, roomObject: false);

    /// <summary>Builds a room object: it outlives its creator and the master client controls it. The master client's call.</summary>
    public SceneObject? InstantiateRoomObject(string template, Vector3 position, Quaternion rotation, byte group = 0, int[]? data = null)
    {
        // Outside a room this test lets the call through, and InstantiateNetworked then logs the
        // error and returns null.
        if (InRoom && !IsMasterClient)
        {
            _world.Log.Warning($"Room object \"{template}\" not created: only the master client creates room objects");
            return null;
        }

        return InstantiateNetworked(template, position, rotation, group, data, roomObject: true);
    }

    /// <summary>Destroys a networked object everywhere; allowed to its controller. Other objects are destroyed locally.</summary>
    public void Destroy(SceneObject obj)
    {
        // An object with no view, or with one that was never registered, is unknown to the room,
        // so the world alone destroys it.
        var view = obj.GetComponent<NetworkView>();
        if (view is null || !view.IsRegistered)
        {
            _world.Destroy(obj);
            return;
        }

        Destroy(view);
    }

    /// <summary>
    /// Needs a view of this world that this client controls; otherwise it logs and changes nothing.
    /// </summary>
    public void Destroy(NetworkView view)
    {
        if (!IsOurs(view))
        {
            return;
        }

        if (!view.IsMine)
        {
            _world.Log.Warning($"\"{view.Name}\" (view {view.ViewId}) is not destroyed: actor {view.ControllerActor} controls it, not this client");
            return;
        }

        // The service is told only about instantiated objects, and only inside a room; in other
        // cases the object is just removed here.
        if (InRoom && view.IsInstantiated)
        {
            _client!.Destroy(view.ViewId);
            ObjectMessagesSent++;
        }

        // From here on the id no longer finds this view, so a remote call still arriving for it is
        // dropped with a warning.
        Unregister(view);
        // An object already destroyed or due to be is left alone, so it is not destroyed twice.
        if (!view.SceneObject.DestroyRequested && !view.SceneObject.IsDestroyed)
        {
            _world.Destroy(view.SceneObject);
        }
    }

    /// <summary>
    /// Tests the owner and not the controller, so a client that controls an object without owning
    /// it can still ask. Outside a room, or for the present owner, it does nothing and logs
    /// nothing.
    /// </summary>
    public void RequestOwnership(NetworkView view)
    {
        if (!IsOurs(view))
        {
            return;
        }

        if (InRoom && !view.IsOwnedByMe)
        {
            _client!.RequestOwnership(view.ViewId);
            ObjectMessagesSent++;
        }
    }

    /// <summary>
    /// Needs control of the view. Outside a room it returns silently, and the actor number is
    /// passed on unchecked.
    /// </summary>
    public void TransferOwnership(NetworkView view, int actor)
    {
        if (!InRoom || !IsOurs(view))
        {
            return;
        }

        if (!view.IsMine)
        {
            _world.Log.Warning($"\"{view.Name}\" (view {view.ViewId}) is not handed on: this client does not control it");
            return;
        }

        _client!.TransferOwnership(view.ViewId, actor);
        ObjectMessagesSent++;
    }

    /// <summary>
    /// View ids are looked up per world: view 5 of another world would otherwise act on whatever
    /// this room calls view 5.
    /// </summary>
    private bool IsOurs(NetworkView view)
    {
        if (view.World == _world)
        {
            return true;
        }

        _world.Log.Error($"\"{view.Name}\" belongs to world \"{view.World.Name}\", not \"{_world.Name}\"");
        return false;
    }

    /// <summary>
    /// Enters a view under its id, which must be assigned beforehand. An id of zero or less means
    /// no network identity and is skipped without a log line; a refused view stays unregistered, so
    /// Destroy treats its object as a local one.
    /// </summary>
    internal void Register(NetworkView view)
    {
        if (view.ViewId <= 0)
        {
            return;
        }

        if (!view.IsInstantiated && !view.IsSceneView)
        {
            _world.Log.Error($"\"{view.Name}\" has view id {view.ViewId}; fixed ids of scene objects are 1 to {ViewIds.PerActor - 1}");
            return;
        }

        // The first holder keeps the id; the newcomer is refused, so messages for the id go on
        // reaching the same object.
        if (_views.TryGetValue(view.ViewId, out var existing) && existing != view)
        {
            _world.Log.Error($"View id {view.ViewId} of \"{view.Name}\" is taken by \"{existing.Name}\"");
            return;
        }

        _views[view.ViewId] = view;
        _viewList.Add(view);
        view.IsRegistered = true;
        view.NeedsKeyframe = true;
    }

    /// <summary>
    /// May be called repeatedly; a view that is not registered is ignored.
    /// </summary>
    internal void Unregister(NetworkView view)
    {
        if (!view.IsRegistered)
        {
            return;
        }

        view.IsRegistered = false;
        // The entry is removed only if it still points to this view, so another view under the
        // same id keeps its place.
        if (_views.TryGetValue(view.ViewId, out var registered) && registered == view)
        {
            _views.Remove(view.ViewId);
        }

        _viewList.Remove(view);
    }

    /// <summary>
    /// Room and template are checked before anything is built, because PrepareSent announces the
    /// object during the build and needs the room's client.
    /// </summary>
    private SceneObject? InstantiateNetworked(string template, Vector3 position, Quaternion rotation, byte group, int[]? data, bool roomObject)
    {
        if (!InRoom)
        {
            _world.Log.Error($"\"{template}\" is not network-instantiated: this client is not in a room");
            return null;
        }

        if (!_world.Templates.Contains(template))
        {
            _world.Log.Error($"Template \"{template}\" is not registered");
            return null;
        }

        _sending = new PendingInstantiation(template, position, rotation, group, data, roomObject);
        try
        {
            return _world.Instantiate(template, position, rotation, parent: null, prepare: _prepareSent ??= PrepareSent);
        }
        finally
        {
            // Cleared even when the build throws, so no data array or template name of a finished
            // call is held on to.
            _sending = default;
        }
    }

    // The identity is given in a kept callback with the call's values in a field, so instantiating builds no closure.
    private PendingInstantiation _sending;
    /// <summary>
    /// The instantiation being built from the room, read by PrepareReceived; null when none is
    /// under way.
    /// </summary>
    private NetObjectInfo? _receiving;
    private Action<SceneObject>? _prepareSent;
    private Action<SceneObject>? _prepareReceived;

    private void PrepareSent(SceneObject root)
    {
        // Copied to a local first: a nested Instantiate started from here on overwrites and then
        // clears the field, but not this copy.
        var s = _sending;
        var view = root.GetComponent<NetworkView>() ?? root.AddComponent<NetworkView>();
        var info = s.RoomObject
            ? _client!.InstantiateRoomObject(s.Template, s.Position, s.Rotation, s.Group, s.Data, (Net.Protocol.OwnershipOption)view.Ownership)
            : _client!.Instantiate(s.Template, s.Position, s.Rotation, s.Group, s.Data, (Net.Protocol.OwnershipOption)view.Ownership);
        // Must come before Register, which reads the id and whether the view is instantiated.
        view.AssignInstantiation(info);
        Register(view);
        ObjectMessagesSent++;
    }

    private void PrepareReceived(SceneObject root)
    {
        var view = root.GetComponent<NetworkView>() ?? root.AddComponent<NetworkView>();
        view.AssignInstantiation(_receiving!);
        Register(view);
    }

    private readonly record struct PendingInstantiation(string Template, Vector3 Position, Quaternion Rotation, byte Group, int[]? Data, bool RoomObject);

    /// <summary>
    /// Builds the local copy of an object the room announced. A view id already in use or an
    /// unregistered template is logged and skipped, leaving the existing views as they are.
    /// </summary>
    private void OnObjectInstantiated(NetObjectInfo info)
    {
        if (_views.ContainsKey(info.ViewId))
        {
            _world.Log.Warning($"Instantiation of view {info.ViewId} ignored: the id is in use here");
            return;
        }

        if (!_world.Templates.Contains(info.Template))
        {
            _world.Log.Error($"Template \"{info.Template}\" of view {info.ViewId} (actor {info.CreatorActor}) is not registered here");
            return;
        }

        var position = info.Position;
        var rotation = info.Rotation;
        if (!MathEx.IsFinite(position) || !MathEx.IsFinite(rotation))
        {
            // The object exists in the room, so it is built; its state stream brings the real pose.
            ReportNonFinite(info.CreatorActor, "in the pose of the new object", info.Template);
            // Each half is replaced on its own: position (NaN, 1, 2) with a finite rotation
            // becomes zero and the rotation stays. The report above counts once even if both are
            // bad.
            position = MathEx.IsFinite(position) ? position : Vector3.Zero;
            rotation = MathEx.IsFinite(rotation) ? rotation : Quaternion.Identity;
        }

        // Saved and put back, so if building this object leads to another received instantiation,
        // the outer one still finds its own info afterwards.
        var outer = _receiving;
        _receiving = info;
        try
        {
            _world.Instantiate(info.Template, position, rotation, parent: null, prepare: _prepareReceived ??= PrepareReceived);
        }
        finally
        {
            _receiving = outer;
        }
    }

    /// <summary>
    /// The room has already decided, so control is not checked and nothing is sent. An unknown id
    /// is ignored, as when the object was already destroyed here.
    /// </summary>
    private void OnObjectDestroyed(NetObjectInfo info)
    {
        if (_views.TryGetValue(info.ViewId, out var view))
        {
            Unregister(view);
            if (!view.SceneObject.DestroyRequested && !view.SceneObject.IsDestroyed)
            {
                _world.Destroy(view.SceneObject);
            }
        }
    }

    private void OnOwnershipChanged(int viewId, int owner, int previous)
    {
        if (!_views.TryGetValue(viewId, out var view))
        {
            return;
        }

        // The keyframe mark and the stream reset come before the callback, so game code runs with
        // the view already prepared for its new owner.
        view.NeedsKeyframe = true;
        ResetStreamState(view);
        DeliverToView(view, previous, static (c, v, p) => c.OnOwnershipChanged(v, p));
    }

    /// <summary>
    /// Answers only for views this client controls. The game is told first; the automatic grant
    /// follows.
    /// </summary>
    private void OnOwnershipRequested(int viewId, int requester)
    {
        if (!_views.TryGetValue(viewId, out var view) || !view.IsMine)
        {
            return;
        }

        var player = GetPlayer(requester);
        DeliverToView(view, player, static (c, v, p) => c.OnOwnershipRequested(v, p));
        // Control is tested again because the callback ran in between and may have given the view
        // away. A requester who already owns it gets no transfer.
        if (view.GrantOwnershipRequests && view.Ownership == OwnershipOption.Request && view.IsMine && view.OwnerActor != requester)
        {
            _client!.TransferOwnership(viewId, requester);
            ObjectMessagesSent++;
        }
    }

    /// <summary>Leaving the room or losing the connection removes this client's copies of instantiated objects.</summary>
    private void RemoveInstantiatedViews()
    {
        // Runs backwards because Unregister shortens the list: in A, B, C, removing B moves C to
        // index 1, which the loop has already passed.
        for (var i = _viewList.Count - 1; i >= 0; i--)
        {
            var view = _viewList[i];
            // Scene views belong to the scene and not to the room, so they stay registered.
            if (!view.IsInstantiated)
            {
                continue;
            }

            Unregister(view);
            if (!view.SceneObject.DestroyRequested && !view.SceneObject.IsDestroyed)
            {
                _world.Destroy(view.SceneObject);
            }
        }
    }
}
