using System.Numerics;
using Sandlot.Engine.Gui;
using Sandlot.Engine.Scene;
using Sandlot.Game.AppExtras;
using Sandlot.Game.Match;

namespace Sandlot.Game.Content.Hud;

/// <summary>The pause panel (over everything but the open drop-downs) with the Settings screen, and the frame-time label.</summary>
public static partial class PlayerCanvasTemplate
{
    public const string PausePanelName = "PausePanel";
    public const string ResumeButtonName = "ResumeButton";
    public const string PauseMenuButtonName = "PauseMenuButton";
    public const string FpsLabelName = "FpsText";

    private static void PauseAndFrameTime(SceneObject canvas, GuiManager gui)
    {
        var panel = HudWidgets.Panel(canvas, PausePanelName, HudStyle.PanelSolid, Center, Vector2.Zero, new Vector2(380f, 344f), 16f).SceneObject;
        var content = HudWidgets.Group(panel, "PauseContent", Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch().SceneObject;
        HudWidgets.Label(content, "Title", "Paused", TopCenter, new Vector2(0f, 24f), new Vector2(340f, 44f), 32f, TextAnchor.MiddleCenter).Bold = true;
        HudWidgets.Label(content, "Hint", "The match goes on meanwhile", TopCenter, new Vector2(0f, 68f), new Vector2(340f, 24f), 15f, TextAnchor.MiddleCenter).Color = HudStyle.Muted;
        var resume = HudWidgets.Button(content, ResumeButtonName, "Resume", HudStyle.Accent, TopCenter, new Vector2(0f, 110f), new Vector2(260f, 56f), 22f);
        var settingsButton = HudWidgets.Button(content, Menu.Settings.SettingsScreenBuilder.OpenButtonName, "Settings", HudStyle.Panel, TopCenter, new Vector2(0f, 184f), new Vector2(260f, 56f), 22f);
        var leave = HudWidgets.Button(content, PauseMenuButtonName, "Main menu", HudStyle.Danger, TopCenter, new Vector2(0f, 258f), new Vector2(260f, 56f), 22f);
        // The same way out as the Exit button: leave the room, an advert, the menu.
        leave.OnClick.AddListener(gui.ExitLobby);
        panel.SetActive(false);

        // On the canvas, which stays active, so the panel can be opened again once hidden.
        var pause = canvas.AddComponent<Pause>();
        pause.menu = panel;
        resume.OnClick.AddListener(() => pause.ResumeButton(false));
        // Inside the pause panel, so closing the pause menu closes it too; its component stays on the canvas.
        var settings = Menu.Settings.SettingsScreenBuilder.Build(panel, canvas);
        settingsButton.OnClick.AddListener(settings.Open);
        // The pause panel's own buttons and its frame give way to the larger screen while it is open.
        settings.hide_while_open = [content];

        var fps = HudWidgets.Label(canvas, FpsLabelName, string.Empty, TopCenter, new Vector2(0f, 6f), new Vector2(220f, 20f), 13f, TextAnchor.MiddleCenter);
        fps.Color = HudStyle.Muted;
        fps.RaycastTarget = false;
        fps.SceneObject.AddComponent<FpsDisplay>().interval = 0.5f;
    }
}
