using System.Globalization;
using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Platform;

namespace Sandlot.Game.Lobby;

/// <summary>
/// The room browser: lists the lobby's rooms as <see cref="ServerButton"/> entries, creates a room from the form,
/// and once a room is entered requests an advert and loads the room's map through the service.
/// </summary>
public sealed partial class ServerList : Component, INetworkCallbacks
{
    private static readonly int[] s_playerLimits = [2, 4, 8, 12];

    public Transform? button_parent;

    /// <summary>The template copied for each room entry; it carries a <see cref="ServerButton"/>.</summary>
    public string server_button = "ServerButton";

    public ServerCreateSetup server_create_setup = new();
    public List<SceneObject> buttons_list = [];
    public string map = SceneNames.Desert;
    public int max_players = 10;
    public int gamemode;

    /// <summary>Bots the new room asks the hosting process for (0 to 11), and their skill.</summary>
    public int bots;
    public Bots.BotSkill bot_skill = Bots.BotSkill.Normal;

    /// <summary>A line of the form that explains a name the service would refuse; not part of the browser's logic.</summary>
    public Text? status_text;

    public void UpdateServerList()
    {
        World.Log.Debug("UpdateServerList");
        var rooms = World.Network.RoomList;
        foreach (var entry in buttons_list)
        {
            if (!entry.IsDestroying)
            {
                World.Destroy(entry);
            }
        }

        buttons_list.Clear();
        _sinceRefresh = 0f;
        foreach (var room in Sorted(rooms))
        {
            var copy = World.Instantiate(server_button, Vector3.Zero, Quaternion.Identity, button_parent);
            if (copy == null)
            {
                continue;
            }

            buttons_list.Add(copy);
            copy.Transform.LocalScale = Vector3.One;
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.GetComponent<ServerButton>()?.SetupInfo(room, this);
        }
    }

    public void ConnectRoom(string name) => World.Network.JoinRoom(name);

    public void CreateServer()
    {
        var name = server_create_setup.server_name_input_field?.Value ?? string.Empty;
        if (name.Length == 0)
        {
            name = "Room " + World.Random.Range(1, 10000).ToString(CultureInfo.InvariantCulture);
        }

        if (!ServiceLimits.NameFits(name))
        {
            SetStatus($"<color=#ff6b5b>That room name is too long: the service takes at most {ServiceLimits.MaxNameBytes} bytes.</color>");
            return;
        }

        SetStatus(string.Empty);
        var properties = new Dictionary<string, object?>
        {
            [PropiertiesKeys.MapKey] = map,
            [PropiertiesKeys.GameMode] = gamemode,
        };
        house_rules.WriteTo(properties);
        properties[Bots.BotRoomKeys.Bots] = Math.Clamp(bots, 0, Bots.BotNames.MaxPerRoom);
        properties[Bots.BotRoomKeys.BotSkill] = (int)bot_skill;
        var options = new RoomOptions
        {
            MaxPlayers = (byte)max_players,
            IsVisible = true,
            IsOpen = true,
            Properties = properties,
            // The mode and the house rules are listed too, so the room list can show them; the bots so the host's bot watcher sees them.
            LobbyKeys = [PropiertiesKeys.MapKey, PropiertiesKeys.GameMode, .. HouseRuleKeys.All, Bots.BotRoomKeys.Bots, Bots.BotRoomKeys.BotSkill],
        };
        World.Network.CreateRoom(name, options);
    }

    public void SetMap(int number)
    {
        if (number >= 0 && number < SceneNames.Maps.Count)
        {
            map = SceneNames.Maps[number];
        }
    }

    public void SetMap(string name) => map = name;

    public void SetMode(int i) => gamemode = i;

    public void SetBots(int count) => bots = Math.Clamp(count, 0, Bots.BotNames.MaxPerRoom);

    public void SetBotSkill(int skill)
    {
        if (skill is >= 0 and <= 2)
        {
            bot_skill = (Bots.BotSkill)skill;
        }
    }

    public void SetMaxPlayers(int i)
    {
        if (i >= 0 && i < s_playerLimits.Length)
        {
            max_players = s_playerLimits[i];
        }
    }

    void INetworkCallbacks.OnJoinedRoom()
    {
        GetComponent<Reklama>()?.ShowInterstitial();
        var room = World.Network.Room;
        var mapName = room != null && room.Properties.TryGetValue(PropiertiesKeys.MapKey, out var value)
            ? Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty
            : string.Empty;
        // A room made by another version of the game, or by hand, may name a map this game does not have.
        if (!IsPlayableMap(mapName))
        {
            World.Log.Warning($"Left room \"{room?.Name}\": its map \"{mapName}\" is not one of this game's maps");
            World.Network.LeaveRoom();
            SetStatus(RefusalWords.ForUnknownMap(mapName));
            return;
        }

        World.Network.LoadLevel(mapName);
    }

    private static bool IsPlayableMap(string name)
    {
        foreach (var map in SceneNames.Maps)
        {
            if (string.Equals(map, name, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    void INetworkCallbacks.OnJoinRoomFailed(JoinFailureCode code, string message)
    {
        World.Log.Info($"Joining a room failed ({code}): {message}");
        SetStatus(RefusalWords.ForJoinFailure(code, message));
        UpdateServerList();
    }

    /// <summary>Writes the form's status line.</summary>
    public void SetStatus(string text)
    {
        if (status_text != null)
        {
            status_text.Value = text;
        }
    }
}
