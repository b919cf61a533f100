using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Lobby;

namespace Sandlot.Bench.MatchLoad;

/// <summary>
/// Takes one client from the main menu into the match as a player would: presses Multiplayer, then the master
/// creates the room for the map in the room browser (with room for every player), and the others join it by
/// name from the room list once it shows there. Entering the room loads its map through the browser.
/// </summary>
internal sealed class LobbyBot(World world, bool creates, MatchPlan plan, MatchRoom shared)
{
    private bool _connected;
    private bool _asked;
    private int _frames;

    public void BeforeFrame()
    {
        _frames++;
        if (world.Network.InRoom)
        {
            if (creates && shared.Name == null && world.Network.Room is { } room)
            {
                shared.Name = room.Name;
            }

            return;
        }

        if (world.ActiveSceneName != SceneNames.MainMenu)
        {
            return;
        }

        using var scope = world.Enter();
        if (!_connected)
        {
            if (world.FindComponent<MainMenu>() is { } menu)
            {
                menu.Connect();
                _connected = true;
            }

            return;
        }

        // Asks again every 5 s until in, in case a request was refused.
        if (!world.Network.InLobby || (_asked && _frames % 300 != 0) || world.FindComponent<ServerList>() is not { } browser)
        {
            return;
        }

        if (creates)
        {
            browser.SetMap(plan.Map);
            browser.max_players = plan.Players + plan.Spare;
            browser.CreateServer();
            _asked = true;
        }
        else if (shared.Name is { } name)
        {
            foreach (var room in world.Network.RoomList)
            {
                if (room.Name == name)
                {
                    browser.ConnectRoom(name);
                    _asked = true;
                    return;
                }
            }
        }
    }
}
