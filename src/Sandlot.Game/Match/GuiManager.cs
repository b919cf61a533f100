/*
 * Holds the HUD's scene references, some of which other match code reads through the singleton
 * (ChatManager parents its lines to chat), and passes UI actions on to GameManager and
 * ChatManager. RespawnPanelActive swaps the mobile controls for the respawn panel, and
 * OnClickRespawnButton swaps them back before asking for a new character. Requests to either
 * manager are dropped while it has no instance.
 */
using System.Collections;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Time;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Util;

namespace Sandlot.Game.Match;

/// <summary>The HUD's singleton: its panels and labels for the rest of the game, the respawn panel, the spawn menu, the chat input.</summary>
public sealed class GuiManager : SingletonComponent<GuiManager>
{
    public Text? bullets_text;
    public Text? hp_text;
    public SceneObject? players_list;
    public Transform? players_list_root;
    public SceneObject? respawn_panel;
    public SceneObject? mobile_panel;
    public Button? respawn_button;
    public SceneObject? spawn_menu;
    public SceneObject[] gravity_buttons = [];
    public Transform? chat;

    public void RespawnPanelActive() => StartRoutine(RespawnPanelRoutine());

    private IEnumerator RespawnPanelRoutine()
    {
        mobile_panel?.SetActive(false);
        respawn_panel?.SetActive(true);
        if (respawn_button != null)
        {
            // Locked until the two-second wait below ends, so the panel shows at once but its
            // button cannot yet be used.
            respawn_button.Interactable = false;
        }

        yield return new WaitSeconds(2f);
        if (respawn_button != null)
        {
            respawn_button.Interactable = true;
        }
    }

    public void OnClickRespawnButton()
    {
        respawn_panel?.SetActive(false);
        mobile_panel?.SetActive(true);
        // No further delay: the wait was served while the button was locked.
        GameManager.Instance?.Respawn(0f);
    }

    public void ExitLobby()
    {
        World.Network.LeaveRoom();
        GameManager.Instance?.reklama?.ShowInterstitial();
        World.LoadScene(SceneNames.MainMenu);
    }

    public void SpawnOject(string name) => GameManager.Instance?.SpawnOjectGui(name);

    public void ActiveSpawnMenu()
    {
        if (spawn_menu == null)
        {
            return;
        }

        spawn_menu.SetActive(!spawn_menu.ActiveSelf);
        if (World.ActiveSceneName != SceneNames.Construct)
        {
            // Reached on closing as well as opening, since the toggle above does not return.
            FindObject.Find(SceneObject, HudNames.HeliMenu)?.SetActive(true);
            FindObject.Find(SceneObject, HudNames.PlaneMenu)?.SetActive(true);
        }
    }

    public void SendMessageChat(string message)
    {
        // Only zero-length text stops here; a single space still goes on to ChatManager.
        if (message.Length > 0)
        {
            ChatManager.Instance?.SendMessagePlayer(message);
        }
    }

    public void ActiveGravityGunButtons(bool value)
    {
        foreach (var button in gravity_buttons)
        {
            button.SetActive(value);
        }
    }
}
