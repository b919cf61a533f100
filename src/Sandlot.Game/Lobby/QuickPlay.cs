using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Lobby;

/// <summary>
/// Plays the menu for the player: presses Multiplayer, then joins an open room on the chosen map or creates one.
/// For unattended runs and screenshots; it goes away once a room is entered, or after a few refused tries (or a
/// lost connection) with the reason in the log, the menu showing the same words.
/// </summary>
public sealed class QuickPlay : Component, INetworkCallbacks
{
    /// <summary>Joins or creates tried before giving up with the service's reason.</summary>
    public const int MaxAttempts = 3;

    public string map = SceneNames.Desert;

    /// <summary>Bots a room created here asks for, and their skill.</summary>
    public int bots;
    public Bots.BotSkill bot_skill = Bots.BotSkill.Normal;
    private bool _asked;
    private int _attempts;

    public static void Start(World world, string map, int bots = 0, Bots.BotSkill skill = Bots.BotSkill.Normal)
    {
        var holder = new SceneObject(world, "QuickPlay") { KeepAcrossScenes = true };
        var play = holder.AddComponent<QuickPlay>();
        play.map = SceneNames.FindMap(map) ?? map;
        play.bots = bots;
        play.bot_skill = skill;
    }

    protected override void OnFrame()
    {
        if (_asked || World.ActiveSceneName != SceneNames.MainMenu)
        {
            return;
        }

        var menu = World.FindComponent<MainMenu>();
        if (menu != null)
        {
            _asked = true;
            menu.Connect();
        }
    }

    void INetworkCallbacks.OnConnectedToLobby() => StartRoutine(ChooseRoom());

    private System.Collections.IEnumerator ChooseRoom()
    {
        _attempts++;
        // The room list arrives just after the lobby is joined.
        yield return new Engine.Time.WaitSeconds(0.5f);
        foreach (var room in World.Network.RoomList)
        {
            if (room.IsOpen && room.PlayerCount < room.MaxPlayers && room.ListedProperties.TryGetValue(PropiertiesKeys.MapKey, out var value) && string.Equals(value as string, map, StringComparison.OrdinalIgnoreCase))
            {
                World.Network.JoinRoom(room.Name);
                yield break;
            }
        }

        var browser = World.FindComponent<ServerList>();
        if (browser != null)
        {
            browser.SetMap(map);
            browser.bots = bots;
            browser.bot_skill = bot_skill;
            if (bots > 0)
            {
                // Room for the player, the bots and the seat they keep free for a joining human.
                browser.max_players = Math.Max(browser.max_players, bots + 2);
            }

            browser.CreateServer();
        }
    }

    void INetworkCallbacks.OnJoinedRoom() => World.Destroy(SceneObject);

    void INetworkCallbacks.OnJoinRoomFailed(JoinFailureCode code, string message)
    {
        if (_attempts < MaxAttempts)
        {
            StartRoutine(ChooseRoom());
            return;
        }

        // The room browser shows the same words on the form.
        World.Log.Warning($"--play {map}: gave up after {_attempts} tries: {Engine.Ui.RichTextParser.VisibleText(RefusalWords.ForJoinFailure(code, message))}");
        World.Destroy(SceneObject);
    }

    void INetworkCallbacks.OnDisconnected(DisconnectCause cause, string message)
    {
        if (cause != DisconnectCause.ClientRequest)
        {
            World.Log.Warning($"--play {map}: gave up: {Engine.Ui.RichTextParser.VisibleText(RefusalWords.ForDisconnect(cause, message, LobbyConnection.Of(World).Describe()))}");
            World.Destroy(SceneObject);
        }
    }
}
