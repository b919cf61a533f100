using System.Numerics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Gui;
using Sandlot.Game.Match.Hud;
using Sandlot.Game.WorldObjects.Rules;

namespace Sandlot.Game.Content.Hud;

/// <summary>The house rules on the HUD: the undo button in the top bar (the undo key presses it) and the notice line.</summary>
public static partial class PlayerCanvasTemplate
{
    public const string UndoButtonName = "UndoButton";
    public const string SpawnNoticeName = "SpawnNotice";

    private static void HouseRules(SceneObject canvas)
    {
        var undo = HudWidgets.Button(canvas, UndoButtonName, "Undo", HudStyle.Control, TopRight, new Vector2(-326f, 20f), new Vector2(90f, 42f));
        undo.OnClick.AddListener(() => SpawnRules.Instance?.Undo());
        canvas.AddComponent<UndoKey>().button = undo;

        // Just below the crosshair, where the eye is; it never takes a click.
        var panel = HudWidgets.Panel(canvas, SpawnNoticeName, HudStyle.PanelSolid, Center, new Vector2(0f, 100f), new Vector2(420f, 44f), 10f);
        panel.RaycastTarget = false;
        var label = HudWidgets.Label(panel.SceneObject, "Text", string.Empty, Center, Vector2.Zero, new Vector2(400f, 40f), 19f, TextAnchor.MiddleCenter);
        label.Color = new Engine.Mathematics.Color(1f, 0.82f, 0.45f);
        label.RaycastTarget = false;
        var board = canvas.AddComponent<SpawnNoticeBoard>();
        board.panel = panel.SceneObject;
        board.label = label;
        panel.SceneObject.SetActive(false);
    }
}
