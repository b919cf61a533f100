/*
 * Builds the setting the lobby tests share: a local room service with no clients at first, to
 * which AddPlayer adds worlds that run the game's own setup and wait in the main menu. Nothing
 * connects until a test presses Multiplayer, which OpenMultiplayer does before it waits for the
 * list. Disposing the harness disposes the service.
 */
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Lobby;
using Sandlot.Game.Platform;

namespace Sandlot.Game.Tests.Lobby;

/// <summary>A room service with game clients that start in the menu and connect through it, as players do.</summary>
internal sealed class LobbyHarness : IDisposable
{
    private readonly Dictionary<World, RecordingAdvertisingService> _adverts = [];

    public LobbyHarness(Net.Server.RoomServerOptions? server = null) =>
        Service = new LocalRoomService(new LocalRoomServiceOptions { Clients = 0, Connect = false, Server = server ?? new() });

    public LocalRoomService Service { get; }

    public World AddPlayer(string name, string? storedNickname = null)
    {
        var world = Service.AddClient(name);
        if (storedNickname != null)
        {
            // Stored before GameSetup.Install runs, so that the menu finds the name when it loads.
            world.Store.SetString(StoreKeys.Nickname, storedNickname);
        }

        var adverts = new RecordingAdvertisingService();
        _adverts[world] = adverts;
        GameSetup.Install(world, adverts: adverts);
        // Points the lobby at this service in place of a real address. Tests may replace the
        // connector again as long as they do so before connecting.
        LobbyConnection.Of(world).Connector = (w, _) => Service.Connect(w);
        Service.StepUntilOrFail(() => world.ActiveSceneName == SceneNames.MainMenu, "the menu loaded");
        return world;
    }

    public int AdvertsOf(World world) => _adverts[world].Requests;

    /// <summary>Presses Multiplayer and steps until the room list has been filled.</summary>
    public void OpenMultiplayer(World world)
    {
        Assert.True(world.Ui.Click("MultiplayerButton"));
        Service.StepUntilOrFail(() => world.Network.InLobby && world.Find("MultiplayerPanel") != null, $"{world.Name} in the lobby with the room list shown");
        // The list fills a fifth of a second after the panel opens, so 0.3 s is enough to cover
        // it.
        Service.StepSeconds(0.3f);
    }

    /// <summary>
    /// Needs the list to be on screen: call OpenMultiplayer first, or the lookup yields null and
    /// this throws.
    /// </summary>
    public static List<ServerButton> Entries(World world) =>
        world.Find("RoomList")!.GetComponentsInChildren<ServerButton>();

    public void Dispose() => Service.Dispose();
}
