/*
 * Builds what the player needs at a vehicle or with the sniper rifle, and leaves it all inactive.
 * VehicleControls makes the seat prompts, the leave buttons, the car's brake and the helicopter's
 * pad; it attaches no click handlers, so the objects are there for others to find by name.
 * ScopeToggle is called from Scope, which passes in the finished overlay and uses the returned
 * component for its Zoom button. ScopeToggle searches the canvas for on-foot controls, so TopBar
 * and MobilePanel must have run.
 */
using System.Numerics;
using Sandlot.Engine.Gui;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Util;
using Sandlot.Game.Weapons;

namespace Sandlot.Game.Content.Hud;

/// <summary>Seat buttons, vehicle controls and the scope, all hidden until a vehicle or the sniper rifle needs them.</summary>
public static partial class PlayerCanvasTemplate
{
    private static void VehicleControls(SceneObject canvas)
    {
        // Bottom centre. The three prompts and the "taken" sign share one spot and size, so only
        // one of them should be active at a time.
        var seat = new Vector2(0.5f, 1f);
        Hidden(HudWidgets.Button(canvas, HudNames.CarKeys, "Drive the car", HudStyle.Accent, seat, new Vector2(0f, -150f), new Vector2(220f, 50f)).SceneObject);
        Hidden(HudWidgets.Button(canvas, HudNames.HeliKeys, "Fly the helicopter", HudStyle.Accent, seat, new Vector2(0f, -150f), new Vector2(220f, 50f)).SceneObject);
        Hidden(HudWidgets.Button(canvas, HudNames.PlaneKeys, "Fly the aeroplane", HudStyle.Accent, seat, new Vector2(0f, -150f), new Vector2(220f, 50f)).SceneObject);
        // A plain panel, not a button: it tells the player that the seat is occupied and offers
        // nothing to press.
        var locked = HudWidgets.Panel(canvas, HudNames.CarLocked, HudStyle.Danger, seat, new Vector2(0f, -150f), new Vector2(220f, 50f));
        HudWidgets.Label(locked.SceneObject, "Text", "Taken by another player", Center, Vector2.Zero, new Vector2(210f, 44f), 16f, TextAnchor.MiddleCenter);
        Hidden(locked.SceneObject);

        var leave = new Vector2(1f, 0f);
        Hidden(HudWidgets.Button(canvas, HudNames.LeaveCar, "Leave car", HudStyle.Panel, leave, new Vector2(-20f, 80f), new Vector2(150f, 44f)).SceneObject);
        Hidden(HudWidgets.Button(canvas, HudNames.LeaveHeli, "Leave helicopter", HudStyle.Panel, leave, new Vector2(-20f, 80f), new Vector2(170f, 44f)).SceneObject);
        Hidden(HudWidgets.Button(canvas, HudNames.LeavePlane, "Leave aeroplane", HudStyle.Panel, leave, new Vector2(-20f, 80f), new Vector2(170f, 44f)).SceneObject);
        // The brake sends the same input as the on-foot Jump button, so rebinding one affects the
        // other. It hangs on the canvas itself and can show even where the touch group is off. The
        // aircraft overlay has its own object called HudNames.Break, so a search by name must
        // start from the right canvas.
        var brake = HudWidgets.TouchControl(canvas, HudNames.Break, "Brake", InputNames.Jump, new Vector2(1f, 1f), new Vector2(-140f, -150f), 96f);
        Hidden(brake.SceneObject);

        var heli = HudWidgets.Group(canvas, HudNames.HeliControls, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Filling the canvas lets the children anchor to the screen's corners, while one switch on
        // the group hides all six.
        heli.Stretch();
        var left = new Vector2(0f, 1f);
        var right = new Vector2(1f, 1f);
        // Climb and descent lie under the left thumb, and the four directions form a diamond under
        // the right. The fourth argument is the input name, written out here, and must match the
        // name that the flight code reads.
        HudWidgets.TouchControl(heli.SceneObject, "HeliUp", "Up", "HeliUp", left, new Vector2(60f, -230f));
        HudWidgets.TouchControl(heli.SceneObject, "HeliDown", "Down", "HeliDown", left, new Vector2(60f, -130f));
        HudWidgets.TouchControl(heli.SceneObject, "HeliForward", "Fwd", "HeliForward", right, new Vector2(-140f, -230f));
        HudWidgets.TouchControl(heli.SceneObject, "HeliBack", "Back", "HeliBack", right, new Vector2(-140f, -130f));
        HudWidgets.TouchControl(heli.SceneObject, "HeliLeft", "Left", "HeliLeft", right, new Vector2(-240f, -180f));
        HudWidgets.TouchControl(heli.SceneObject, "HeliRight", "Right", "HeliRight", right, new Vector2(-40f, -180f));
        Hidden(heli.SceneObject);
    }

    public const string ZoomButtonName = HudNames.Zoom;

    /// <summary>
    /// The round "Scope" switch, shown while the sniper is selected. It is built after the on-foot controls, which it
    /// hides while the scope is in use.
    /// </summary>
    private static SniperScopeToggle ScopeToggle(SceneObject canvas, SceneObject overlay)
    {
        // It stands on the canvas, not in the overlay: the overlay is inactive while the scope is
        // off, and a switch inside it could not be pressed. A radius of 38 on a side of 76 makes
        // it round.
        var background = HudWidgets.Panel(canvas, HudNames.SniperAim, HudStyle.Panel, new Vector2(1f, 1f), new Vector2(-236f, -300f), new Vector2(76f, 76f), 38f);
        var ring = HudWidgets.Panel(background.SceneObject, "On", HudStyle.Accent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(66f, 66f), 33f);
        // The ring lies over the switch and would otherwise catch the click meant for the
        // background.
        ring.RaycastTarget = false;
        var caption = HudWidgets.Label(background.SceneObject, "Text", "Scope", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76f, 76f), 15f, TextAnchor.MiddleCenter);
        caption.Bold = true;
        var toggle = background.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        toggle.Checkmark = ring;
        // Sets the starting state without raising OnValueChanged.
        toggle.SetIsOnWithoutNotify(false);
        var scope = background.SceneObject.AddComponent<SniperScopeToggle>();
        // These references are taken once, while the HUD is built. An object renamed or created
        // later is not picked up.
        scope.spawnmenu = FindObject.Find(canvas, HudNames.SpawnMenuButton);
        scope.jump = FindObject.Find(canvas, HudNames.Jump);
        scope.sit = FindObject.Find(canvas, HudNames.Sit);
        scope.aim = FindObject.Find(canvas, HudNames.Aim);
        scope.delprop = FindObject.Find(canvas, HudNames.Remove);
        scope.joystick = FindObject.Find(canvas, HudNames.JoyStick);
        scope.sniperpanel = overlay;
        // The new value is dropped, and ToggleScope runs on every change notice. Code that only
        // wants to correct the switch's look should use SetIsOnWithoutNotify.
        toggle.OnValueChanged.AddListener(_ => scope.ToggleScope());
        Hidden(background.SceneObject);
        return scope;
    }

    private static void Hidden(SceneObject obj) => obj.SetActive(false);
}
