/*
 * Builds the touch layer of the match HUD; Build keeps the returned panel in gui.mobile_panel. A
 * stretched panel holds a second stretched group, and the pad, the stick and the buttons all sit
 * in that group, so one switch hides them together. The buttons are tied to input names instead of
 * click handlers, and the gravity gun's four also go to GuiManager as an array. Build must run
 * this before Scope, because ScopeToggle looks up several of these controls by name.
 */
using System.Numerics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.Player.Controls;

namespace Sandlot.Game.Content.Hud;

/// <summary>The on-screen controls: stick, touch pad, the on-foot buttons and the gravity gun's buttons.</summary>
public static partial class PlayerCanvasTemplate
{
    public const string MobilePanelName = "MobilePanel";
    public const string TouchControlsName = "TouchControls";
    public const string TouchPadName = "TouchPad";

    private static SceneObject MobilePanel(SceneObject canvas, GuiManager gui, bool showTouchControls)
    {
        var panel = UiBuilder.Element(canvas, MobilePanelName);
        panel.Stretch();
        // On the desktop the keyboard and mouse play: the controls below still exist, and work when shown.
        var touch = UiBuilder.Element(panel.SceneObject, TouchControlsName);
        touch.Stretch();

        // Alpha 0 keeps the pad unseen while it still takes touches. It is made before the stick
        // and the buttons because later siblings lie on top, so they win the touch where they
        // overlap it.
        var pad = UiBuilder.Panel(touch.SceneObject, TouchPadName, new Engine.Mathematics.Color(1f, 1f, 1f, 0f));
        // The anchors span 45% to 100% of the width and the full height, and zero offset and size
        // add nothing to that: on a canvas 1000 wide the pad covers x 450 to 1000.
        pad.Rect!.AnchorMin = new Vector2(0.45f, 0f);
        pad.Rect.AnchorMax = new Vector2(1f, 1f);
        pad.Rect.Pivot = Vector2.Zero;
        pad.Rect.AnchoredPosition = Vector2.Zero;
        pad.Rect.SizeDelta = Vector2.Zero;

        var stick = HudWidgets.Panel(touch.SceneObject, HudNames.JoyStick, HudStyle.Control, BottomLeft, new Vector2(60f, -80f), new Vector2(180f, 180f), 90f);
        // With the pivot in its own bottom-left corner, the stick stands 60 in from the left edge
        // and 80 up from the bottom.
        stick.Rect!.Pivot = new Vector2(0f, 1f);
        var knob = HudWidgets.Panel(stick.SceneObject, "JoyKnob", HudStyle.ControlRim, Center, Vector2.Zero, new Vector2(76f, 76f), 38f);
        // A touch on the knob has to fall through to the panel beneath, which carries the
        // Joystick.
        knob.RaycastTarget = false;
        var joystick = stick.SceneObject.AddComponent<Joystick>();
        joystick.joystick = stick.Rect;
        joystick.radius = 70f;
        joystick.joy_model = knob.SceneObject;
        pad.SceneObject.AddComponent<TouchPad>();

        // A grid of round buttons above the ammunition counter, the thumb's reach from the corner.
        var right = new Vector2(1f, 1f);
        HudWidgets.TouchControl(touch.SceneObject, HudNames.Fire, "Fire", InputNames.Fire, right, new Vector2(-30f, -92f), 96f);
        HudWidgets.TouchControl(touch.SceneObject, HudNames.Aim, "Aim", InputNames.Aim, right, new Vector2(-150f, -92f));
        HudWidgets.TouchControl(touch.SceneObject, HudNames.Sit, "Sit", InputNames.Sit, right, new Vector2(-250f, -92f));
        HudWidgets.TouchControl(touch.SceneObject, HudNames.Jump, "Jump", InputNames.Jump, right, new Vector2(-40f, -210f));
        HudWidgets.TouchControl(touch.SceneObject, HudNames.Reload, "Reload", InputNames.Reload, right, new Vector2(-140f, -190f));
        HudWidgets.TouchControl(touch.SceneObject, HudNames.NextWeapon, "Next", InputNames.NextWeapon, right, new Vector2(-40f, -310f));
        HudWidgets.TouchControl(touch.SceneObject, HudNames.Remove, "Remove", InputNames.Remove, right, new Vector2(-140f, -290f));

        var gravity = new List<SceneObject>
        {
            HudWidgets.TouchControl(touch.SceneObject, "GravityRotate", "Turn", InputNames.Rotate, right, new Vector2(-250f, -190f), 64f).SceneObject,
            HudWidgets.TouchControl(touch.SceneObject, "GravityFreeze", "Freeze", InputNames.Freeze, right, new Vector2(-250f, -280f), 64f).SceneObject,
            HudWidgets.TouchControl(touch.SceneObject, "GravityPlus", "+", InputNames.Plus, right, new Vector2(-330f, -190f), 64f).SceneObject,
            HudWidgets.TouchControl(touch.SceneObject, "GravityMinus", "-", InputNames.Minus, right, new Vector2(-330f, -280f), 64f).SceneObject,
        };
        foreach (var button in gravity)
        {
            // Each button is hidden by itself, not through a shared parent, so whoever uses
            // gravity_buttons must switch all four.
            button.SetActive(false);
        }

        gui.gravity_buttons = [.. gravity];
        // Only the inner group is switched, and the outer panel stays active. While the group is
        // off, a gravity button set active still does not show.
        touch.SceneObject.SetActive(showTouchControls);
        return panel.SceneObject;
    }
}
