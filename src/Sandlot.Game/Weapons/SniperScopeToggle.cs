/*
 * Switches the HUD and main camera between on-foot and scoped play. ToggleScope reads the Toggle
 * on the same object and runs ZoomIn or ZoomOut; ZoomButton then steps the magnification from the
 * level that ZoomIn stored in zoomlvl. All three paths end up passing look speeds to Apply, which
 * hands them to the player's controller and the camera rig. Weapon also calls ZoomOut directly
 * when a weapon other than the sniper is enabled.
 */
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Match;
using Sandlot.Game.Player;
using Sandlot.Game.Player.Camera;

namespace Sandlot.Game.Weapons;

/// <summary>
/// The sniper's scope on the HUD: turning the toggle on narrows the view to 15 degrees, slows the look and puts the scope
/// overlay in place of the on-foot buttons; the zoom button steps through 15, 10, 5 and 1 degrees.
/// </summary>
public sealed class SniperScopeToggle : Component
{
    public const string CameraRigName = "Free Look Camera Rig";
    private const float NormalFieldOfView = 60f;
    private const float NormalSensitivity = 2f;
    private const float NormalTurnSpeed = 2f;

    public SceneObject? spawnmenu;
    public SceneObject? jump;
    public SceneObject? sit;
    public SceneObject? aim;
    public SceneObject? delprop;
    public SceneObject? sniperpanel;
    public SceneObject? joystick;
    /// <summary>
    /// Scoped field of view in degrees, which ZoomButton also uses to pick the next step. It starts
    /// at 0, where the button does nothing, until ZoomIn finds a main camera.
    /// </summary>
    public int zoomlvl;

    protected override void OnEnabled()
    {
        if (GetComponent<Toggle>() is { } toggle)
        {
            toggle.IsOn = false;
        }
    }

    public void ToggleScope()
    {
        if (GetComponent<Toggle>() is { IsOn: true })
        {
            ZoomIn();
        }
        else
        {
            ZoomOut();
        }
    }

    public void ZoomIn()
    {
        spawnmenu?.SetActive(false);
        jump?.SetActive(false);
        joystick?.SetActive(false);
        sit?.SetActive(false);
        aim?.SetActive(false);
        delprop?.SetActive(false);
        sniperpanel?.SetActive(true);
        if (Camera.Main is { } camera)
        {
            camera.FieldOfView = 15f;
            zoomlvl = 15;
        }

        Apply(0.15f, 0.3f);
    }

    public void ZoomOut()
    {
        spawnmenu?.SetActive(true);
        joystick?.SetActive(true);
        jump?.SetActive(true);
        sit?.SetActive(true);
        aim?.SetActive(true);
        delprop?.SetActive(true);
        sniperpanel?.SetActive(false);
        if (Camera.Main is { } camera)
        {
            camera.FieldOfView = NormalFieldOfView;
        }

        Apply(NormalSensitivity, NormalTurnSpeed);
    }

    public void ZoomButton()
    {
        (int Level, float Sensitivity, float TurnSpeed) next = zoomlvl switch
        {
            15 => (10, 0.1f, 0.2f),
            10 => (5, 0.05f, 0.1f),
            5 => (1, 0.01f, 0.02f),
            1 => (15, 0.15f, 0.3f),
            _ => (0, 0f, 0f),
        };
        // Level 0 marks a zoomlvl outside the four steps; returning here keeps zero from reaching
        // the look speeds and the field of view. From 10, by contrast, the step gives 5 degrees,
        // sensitivity 0.05 and turn speed 0.1.
        if (next.Level == 0)
        {
            return;
        }

        zoomlvl = next.Level;
        Apply(next.Sensitivity, next.TurnSpeed);
        if (Camera.Main is { } camera)
        {
            camera.FieldOfView = zoomlvl;
        }
    }

    /// <summary>
    /// The two lookups are independent, so a missing player or camera rig skips only its own
    /// setting.
    /// </summary>
    private void Apply(float sensitivity, float turnSpeed)
    {
        if (GameManager.Instance?.player?.GetComponent<PlayerMyController>() is { } controller)
        {
            controller.mouseXSens = sensitivity;
            controller.mouseYSens = sensitivity;
        }

        if (World.Find(CameraRigName)?.GetComponent<FreeLookCam>() is { } rig)
        {
            rig.turnSpeed = turnSpeed;
        }
    }
}
