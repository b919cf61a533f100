using System.Globalization;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Bots;

/// <summary>
/// One bot: a real room client with its own headless game world, which joins a room by name from the lobby,
/// loads the room's map as the room browser does, and is then played by its <see cref="BotBrain"/>.
/// </summary>
public sealed class BotClient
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

        if (network.Room is { } room && !_loaded)
        {
            _loaded = true;
            var map = room.Properties.TryGetValue(PropiertiesKeys.MapKey, out var value) ? Convert.ToString(value, CultureInfo.InvariantCulture) : null;
            if (!string.IsNullOrEmpty(map))
            {
                network.LoadLevel(map);
            }
        }

        Brain.BeforeFrame();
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
