using Sandlot.Engine.Scene;
using Sandlot.Net.Protocol;

namespace Sandlot.Engine.Networking;

/// <summary>
/// Makes an object networked: a view identifier the room agrees on, an owner, and the controller that
/// streams its state (the owner while it is in the room, else the master client). An object built by
/// network instantiation gets its identity before its components are created; an object of a scene
/// gets a fixed identifier (1 to 999) from the scene's code, the same on every client.
/// Outside a room every view counts as this client's own.
/// </summary>
public sealed partial class NetworkView : Component
{
    public const int MaxStreamedComponents = 8;

    private readonly List<IStreamSerializable> _streamed = [];
    private int _viewId;

    /// <summary>The room-wide identifier; 0 until assigned. Set it on scene objects while the scene is built.</summary>
    public int ViewId
    {
        get => _viewId;
        set
        {
            if (IsRegistered)
            {
                World.Log.Error($"The view id of \"{Name}\" cannot change once it is networked");
                return;
            }

            _viewId = value;
        }
    }

    /// <summary>How ownership may change hands; set on the template, it travels with the instantiation.</summary>
    public OwnershipOption Ownership { get; set; } = OwnershipOption.Fixed;

    /// <summary>Whether this client, controlling the object, grants ownership requests by itself.</summary>
    public bool GrantOwnershipRequests { get; set; } = true;

    public bool IsSceneView => ViewIds.IsSceneView(_viewId);

    /// <summary>True for objects made by network instantiation (not part of a scene).</summary>
    public bool IsInstantiated { get; private set; }

    public bool IsRoomObject { get; private set; }

    public string Template { get; private set; } = string.Empty;

    public int CreatorActor { get; private set; }

    public byte Group { get; private set; }

    /// <summary>The integers given at instantiation; empty when none were.</summary>
    public IReadOnlyList<int> InstantiationData { get; private set; } = [];

    internal bool IsRegistered { get; set; }

    internal StreamTiming Timing { get; } = new();

    internal bool NeedsKeyframe { get; set; } = true;

    internal bool WarnedOverflow { get; set; }

    /// <summary>Serialisation ticks in a row on which this client, controlling the object, had nothing to send.</summary>
    internal int QuietTicks { get; set; }

    /// <summary>Streamed components whose repeated bytes the client leaves out (those not marked <see cref="IWritesChangesOnly"/>).</summary>
    internal int FilteredMask { get; private set; }

    /// <summary>What the filtered components last sent; null when there are none.</summary>
    internal StreamHistory? History { get; private set; }

    /// <summary>What the filtered components last read from the controller; null when there are none.</summary>
    internal ReceivedStreams? Received { get; private set; }

    internal List<IStreamSerializable> Streamed => _streamed;

    private NetworkClient Network => World.Network;

    /// <summary>Actor number of the owner; 0 for nobody (a room object or an object whose owner left).</summary>
    public int OwnerActor => Network.ServiceRoom?.OwnerOf(_viewId) ?? Network.LocalActor;

    public NetworkPlayer? Owner => Network.GetPlayer(OwnerActor);

    /// <summary>Actor number of the client that streams, destroys and hands on this object.</summary>
    public int ControllerActor => Network.ServiceRoom?.ControllerOf(_viewId) ?? Network.LocalActor;

    public NetworkPlayer? Controller => Network.GetPlayer(ControllerActor);

    /// <summary>True when this client controls the object (always, outside a room).</summary>
    public bool IsMine => Network.ServiceRoom is null || ControllerActor == Network.LocalActor;

    /// <summary>True when this client is the owner, not merely the master client standing in.</summary>
    public bool IsOwnedByMe => Network.ServiceRoom is null || OwnerActor == Network.LocalActor;

    /// <summary>The view of a component's object or of the nearest object above it.</summary>
    public static NetworkView? Get(Component component) => component.GetComponentInParent<NetworkView>();

    public static NetworkView? Get(SceneObject obj) => obj.GetComponentInParent<NetworkView>();

    /// <summary>Calls a method marked <see cref="NetworkCallableAttribute"/> on this object on the target clients.</summary>
    public void RPC(string method, RpcTarget target, params object?[] arguments) => Network.SendRpc(this, method, target, arguments);

    /// <summary>Asks for ownership: taken at once where the object allows takeover, asked of the controller where it allows requests.</summary>
    public void RequestOwnership() => Network.RequestOwnership(this);

    /// <summary>Hands the object to an actor (the controller's call); an actor not in the room leaves it to the master client.</summary>
    public void TransferOwnership(int actor) => Network.TransferOwnership(this, actor);

    public void TransferOwnership(NetworkPlayer player) => TransferOwnership(player.ActorNumber);

    protected internal override void OnCreated()
    {
        CollectStreamed();
        if (!IsRegistered && _viewId != 0)
        {
            Network.Register(this);
        }
    }

    protected internal override void OnDestroyed() => Network.Unregister(this);

    // Put away for reuse: the room forgot this copy, so must this client; the next instantiation gives it a new identity.
    protected internal override void OnParked() => Network.Unregister(this);

    protected internal override void OnReused()
    {
        _viewId = 0;
        IsInstantiated = false;
        IsRoomObject = false;
        Template = string.Empty;
        CreatorActor = 0;
        Group = 0;
        InstantiationData = [];
        Timing.Reset();
        NeedsKeyframe = true;
        WarnedOverflow = false;
        QuietTicks = 0;
    }

    internal void AssignInstantiation(NetObjectInfo info)
    {
        _viewId = info.ViewId;
        IsInstantiated = true;
        IsRoomObject = info.IsRoomObject;
        Template = info.Template;
        CreatorActor = info.CreatorActor;
        Group = info.Group;
        InstantiationData = info.Data;
        Ownership = (OwnershipOption)info.Ownership;
    }

    private void CollectStreamed()
    {
        _streamed.Clear();
        FilteredMask = 0;
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IStreamSerializable streamed)
            {
                if (_streamed.Count == MaxStreamedComponents)
                {
                    World.Log.Error($"\"{Name}\" streams more than {MaxStreamedComponents} components; {components[i].GetType().Name} is left out");
                    continue;
                }

                if (streamed is not IWritesChangesOnly)
                {
                    FilteredMask |= 1 << _streamed.Count;
                }

                _streamed.Add(streamed);
            }
        }

        // A reused copy keeps the tables it had.
        History = FilteredMask != 0 ? History ?? new StreamHistory() : null;
        Received = FilteredMask != 0 ? Received ?? new ReceivedStreams() : null;
        History?.Clear();
        Received?.Clear();
    }
}
