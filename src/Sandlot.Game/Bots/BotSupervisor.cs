using System.Globalization;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Bots;

/// <summary>
/// Keeps the rooms of one room service supplied with bots, from the hosting process: a watcher client sits in the
/// lobby and reads the room list; each room gets the bots its "Bots" property asks for (or, with
/// <see cref="BotSupervisorOptions.FillTo"/>, enough to hold that many players), one at a time. Bots always leave one
/// seat free: when a human takes it, the newest bot leaves, so the next human finds a seat too. Not thread-safe: one
/// thread steps the supervisor and every world it made.
/// </summary>
public sealed class BotSupervisor : IDisposable
{
    private readonly Func<string, World> _connect;
    private readonly BotSupervisorOptions _options;
    private readonly Dictionary<string, List<BotClient>> _squads = new(StringComparer.Ordinal);
    private readonly List<BotClient> _all = [];
    private readonly List<string> _gone = [];
    private int _frame;
    private int _made;

    /// <param name="connect">Makes a headless game world for a nickname and connects it to the service.</param>
    public BotSupervisor(Func<string, World> connect, BotSupervisorOptions? options = null)
    {
        _connect = connect;
        _options = options ?? new BotSupervisorOptions();
        Watcher = connect("bots watcher");
    }

    /// <summary>The lobby client that reads the room list.</summary>
    public World Watcher { get; }

    /// <summary>Every bot now running, leaving ones included until they are gone.</summary>
    public IReadOnlyList<BotClient> Bots => _all;

    /// <summary>The bots in one room (joining ones included).</summary>
    public int CountIn(string room) => _squads.TryGetValue(room, out var squad) ? squad.Count : 0;

    /// <summary>Looks at the rooms now and then, then runs each bot's brain; call before the worlds' frames.</summary>
    public void BeforeFrames()
    {
        Look();
        for (var i = 0; i < _all.Count; i++)
        {
            _all[i].BeforeFrame();
        }
    }

    /// <summary>
    /// The supervisor's own part of a frame: now and then the room list, and letting go of the bots that have left.
    /// <see cref="BeforeFrames"/> runs it; a caller that times each bot by itself runs it and then each bot's
    /// <see cref="BotClient.BeforeFrame"/> and world frame.
    /// </summary>
    public void Look()
    {
        _frame++;
        if (_frame % _options.LookEvery == 0 && Watcher.Network.InLobby)
        {
            Supply();
        }

        for (var i = _all.Count - 1; i >= 0; i--)
        {
            var bot = _all[i];
            if (bot.Leaving && !bot.World.Network.IsConnected)
            {
                bot.World.Network.Dispose();
                _all.RemoveAt(i);
            }
        }
    }

    /// <summary>One frame of the watcher and of every bot's world.</summary>
    public void Frames(float deltaTime)
    {
        Watcher.Frame(deltaTime);
        for (var i = 0; i < _all.Count; i++)
        {
            _all[i].World.Frame(deltaTime);
        }
    }

    public void Step(float deltaTime)
    {
        BeforeFrames();
        Frames(deltaTime);
    }

    private void Supply()
    {
        var rooms = Watcher.Network.RoomList;
        foreach (var (name, squad) in _squads)
        {
            // By index: the list is an interface, whose enumerator would be made on every look.
            var listed = false;
            for (var i = 0; i < rooms.Count; i++)
            {
                listed |= rooms[i].Name == name;
            }

            if (!listed)
            {
                _gone.Add(name);
                foreach (var bot in squad)
                {
                    bot.Leave();
                }
            }
        }

        foreach (var name in _gone)
        {
            _squads.Remove(name);
        }

        _gone.Clear();
        for (var r = 0; r < rooms.Count; r++)
        {
            var room = rooms[r];
            if (_options.Serves is { } serves && !serves(room.Name))
            {
                continue;
            }

            _squads.TryGetValue(room.Name, out var squad);
            var humans = Humans(room, squad);
            var wanted = Wanted(room, humans);
            var count = squad?.Count ?? 0;
            if (count > wanted)
            {
                // The newest bot gives its seat up.
                var bot = squad![^1];
                squad.RemoveAt(squad.Count - 1);
                bot.Leave();
            }
            else if (count < wanted && room.IsOpen && humans > 0)
            {
                if (squad == null)
                {
                    squad = [];
                    _squads[room.Name] = squad;
                }

                var nickname = BotNames.For(_made);
                var world = _connect(nickname);
                var bot = new BotClient(world, room.Name, SkillOf(room), (_options.Seed * 7919UL) + (ulong)_made);
                _made++;
                squad.Add(bot);
                _all.Add(bot);
            }
        }
    }

    /// <summary>Players in the room that are not bots: as a bot in the room sees them, else as the room list counts them.</summary>
    private static int Humans(RoomInfo room, List<BotClient>? squad)
    {
        if (squad != null)
        {
            foreach (var bot in squad)
            {
                if (bot.World.Network.Room is { } inside && inside.Name == room.Name)
                {
                    var humans = 0;
                    var players = bot.World.Network.Players;
                    for (var i = 0; i < players.Count; i++)
                    {
                        humans += BotNames.IsBot(players[i].Nickname) ? 0 : 1;
                    }

                    return humans;
                }
            }
        }

        return Math.Max(0, room.PlayerCount - (squad?.Count ?? 0));
    }

    /// <summary>The bots a room should hold now: what it asks for, never more than leaves one seat free, none once no human is left.</summary>
    private int Wanted(RoomInfo room, int humans)
    {
        if (humans == 0)
        {
            return 0;
        }

        var asked = room.ListedProperties.TryGetValue(BotRoomKeys.Bots, out var value) ? ToInt(value) : 0;
        if (_options.FillTo > 0)
        {
            asked = Math.Max(asked, _options.FillTo - humans);
        }

        var free = room.MaxPlayers - 1 - humans;
        return Math.Clamp(Math.Min(asked, free), 0, BotNames.MaxPerRoom);
    }

    private BotSkill SkillOf(RoomInfo room) =>
        room.ListedProperties.TryGetValue(BotRoomKeys.BotSkill, out var value) && ToInt(value) is >= 0 and <= 2 and var skill
            ? (BotSkill)skill
            : _options.Skill;

    private static int ToInt(object? value)
    {
        try
        {
            return value is null or string ? int.Parse(value as string ?? "0", NumberStyles.Integer, CultureInfo.InvariantCulture) : Convert.ToInt32(value, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
        {
            return 0;
        }
    }

    public void Dispose()
    {
        foreach (var bot in _all)
        {
            bot.World.Network.Dispose();
        }

        _all.Clear();
        _squads.Clear();
        Watcher.Network.Dispose();
    }
}
