using System.Globalization;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Bots;

/// <summary>
/// One bot: a real room client with its own headless game world, which joins a room by name from the lobby,
/// loads the room's map as the room browser does, and is then played by its <see cref="BotBrain"/>.
/// </summary>
public sealed class BotClient : Engine.Networking.INetworkCallbacks
{
    private const int RetryFrames = 300;
    private bool _loaded;
    private int _askedAt = -RetryFrames;
    private int _frame;

    public BotClient(World world, string room, BotSkill skill, ulong seed)
    {
        World = world;
        Room = room;
        BotInput.Register(world);
        Brain = new BotBrain(world, skill, seed);
        world.Network.AddCallbackTarget(this);
    }

    public World World { get; }

    public string Room { get; }

    public BotBrain Brain { get; }

    /// <summary>Asked to leave; its world steps on until the service has let it go.</summary>
    public bool Leaving { get; private set; }

    public bool InRoom => World.Network.InRoom;

    /// <summary>Runs before the world's frame, on the thread that steps it.</summary>
    public void BeforeFrame()
    {
        _frame++;
        var network = World.Network;
        if (Leaving)
        {
            return;
        }

        if (network.InLobby && _frame - _askedAt >= RetryFrames)
        {
            _askedAt = _frame;
            _loaded = false;
            network.JoinRoom(Room);
        }

        Brain.BeforeFrame();
    }

    /// <summary>
    /// Loads the room's map at once, in the join callback as the room browser does, so the objects the room already
    /// holds are created in the map rather than in the scene the load then replaces.
    /// </summary>
    void Engine.Networking.INetworkCallbacks.OnJoinedRoom()
    {
        if (_loaded || World.Network.Room is not { } room)
        {
            return;
        }

        _loaded = true;
        var map = room.Properties.TryGetValue(PropiertiesKeys.MapKey, out var value) ? Convert.ToString(value, CultureInfo.InvariantCulture) : null;
        if (!string.IsNullOrEmpty(map))
        {
            World.Network.LoadLevel(map);
        }
    }

    /// <summary>Leaves the room and the service.</summary>
    public void Leave()
    {
        if (Leaving)
        {
            return;
        }

        Leaving = true;
        using var scope = World.Enter();
        World.Network.Disconnect();
    }
}
