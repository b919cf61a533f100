using System.Collections;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Time;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Platform;

namespace Sandlot.Game.Lobby;

/// <summary>
/// The menu scene's main panel: keeps the nickname in the store, connects to the room service and, once in the
/// lobby, opens the multiplayer panel and has the room browser fill its list 0.2 s later.
/// </summary>
public sealed class MainMenu : Component, INetworkCallbacks
{
    public InputField? input_field;
    public SceneObject? main_menu;
    public SceneObject? multiplayer_menu;
    public ServerList? server_list;
    public bool connecting;

    /// <summary>A line under the buttons that says what the connection is doing; not part of the menu's logic.</summary>
    public Text? status_text;

    protected override void OnCreated() => input_field?.SetValueWithoutNotify(StoredNickname(World));

    /// <summary>Keeps what is typed, cleaned by the name rule (it may be empty until the player connects).</summary>
    public void SetName(string name) => World.Store.SetString(StoreKeys.Nickname, PlayerNames.Clean(name, ServiceLimits.MaxNameBytes));

    /// <summary>The stored nickname cleaned by the name rule; when none is stored or nothing is left of it, a generated one is stored.</summary>
    public static string StoredNickname(World world)
    {
        var store = world.Store;
        var stored = store.HasKey(StoreKeys.Nickname) ? store.GetString(StoreKeys.Nickname) : null;
        var nickname = PlayerNames.Clean(stored, ServiceLimits.MaxNameBytes);
        if (nickname.Length == 0)
        {
            nickname = PlayerNames.Generated(world.Random.Range(0, 10000));
        }

        if (!string.Equals(stored, nickname, StringComparison.Ordinal))
        {
            store.SetString(StoreKeys.Nickname, nickname);
        }

        return nickname;
    }

    public void Connect()
    {
        var network = World.Network;
        if (network.InLobby)
        {
            ShowMultiplayer();
            return;
        }

        if (network.State != ClientState.Disconnected)
        {
            // Already on the way; a second connection over the first one would only fail.
            return;
        }

        var connection = LobbyConnection.Of(World);
        LobbyNotice.Of(World).Clear();
        SetStatus($"Connecting to {connection.Describe()}...");
        var nickname = StoredNickname(World);
        input_field?.SetValueWithoutNotify(nickname);
        connection.Connect(World, GameInfo.Version, nickname);
        connecting = true;
    }

    public void ExitGame() => World.Quit();

    void INetworkCallbacks.OnConnectedToLobby()
    {
        if (!connecting)
        {
            return;
        }

        ShowMultiplayer();
        World.Network.SetNickname(StoredNickname(World));
    }

    void INetworkCallbacks.OnDisconnected(DisconnectCause cause, string message)
    {
        // The menu cannot do without the service: back to the main panel; the words follow from the notice.
        main_menu?.SetActive(true);
        multiplayer_menu?.SetActive(false);
        if (cause == DisconnectCause.ClientRequest)
        {
            SetStatus(string.Empty);
        }
    }

    // Says why the last connection ended, here or in the match this menu replaced (the host left, the server is full).
    protected override void OnFrame()
    {
        var notice = LobbyNotice.Of(World);
        if (notice.Pending.Length > 0)
        {
            SetStatus(notice.Take() + " Press Multiplayer to try again.");
        }
    }

    private void ShowMultiplayer()
    {
        SetStatus(string.Empty);
        main_menu?.SetActive(false);
        multiplayer_menu?.SetActive(true);
        StartRoutine(ShowServerList());
    }

    public IEnumerator ShowServerList()
    {
        yield return new WaitSeconds(0.2f);
        server_list?.UpdateServerList();
    }

    private void SetStatus(string text)
    {
        if (status_text != null)
        {
            status_text.Value = text;
        }
    }
}
