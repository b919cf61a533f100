using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Net.Protocol;

namespace Sandlot.Game.Lobby;

/// <summary>
/// Plays the menu for the player: presses Multiplayer, then joins an open room on the chosen map or creates one.
/// For unattended runs and screenshots; it goes away once a room is entered.
/// </summary>
public sealed class QuickPlay : Component, INetworkCallbacks
{
    public string map = SceneNames.Desert;
    private bool _asked;

    public static void Start(World world, string map)
    {
        var holder = new SceneObject(world, "QuickPlay") { KeepAcrossScenes = true };
        holder.AddComponent<QuickPlay>().map = map;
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
        // The room list arrives just after the lobby is joined.
        yield return new Engine.Time.WaitSeconds(0.5f);
        foreach (var room in World.Network.RoomList)
        {
            if (room.IsOpen && room.PlayerCount < room.MaxPlayers && room.ListedProperties.TryGetValue(PropiertiesKeys.MapKey, out var value) && value as string == map)
            {
                World.Network.JoinRoom(room.Name);
                yield break;
            }
        }

        var browser = World.FindComponent<ServerList>();
        if (browser != null)
        {
            browser.SetMap(map);
            browser.CreateServer();
        }
    }

    void INetworkCallbacks.OnJoinedRoom() => World.Destroy(SceneObject);

    void INetworkCallbacks.OnJoinRoomFailed(JoinFailureCode code, string message) => StartRoutine(ChooseRoom());
}
