using System.Numerics;
using Sandlot.Engine.Gui;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Player.Controls;

namespace Sandlot.Game.Content.Hud;

/// <summary>
/// The pilot's overlay "MobileAircraftControls", tagged "PlaneControls": a stick for bank and pitch where the HUD's own
/// stick sits (that one is hidden while flying), a held "Idle" control that pulls the throttle back, the engine switch
/// "On/Off", the air-brake switch "Break" and the line "BreakingText" that says when the brakes are out. The seat binds
/// the two switches; the stick and "Idle" write the input layer that the aeroplane's input component reads.
/// </summary>
public static class MobileAircraftControlsTemplate
{
    public const string StickName = "FlightStick";
    public const string IdleName = "Idle";

    private static readonly Vector2 BottomLeft = new(0f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 1f);
    private static readonly Vector2 TopCenter = new(0.5f, 0f);

    public static void Register(World world) => world.Templates.Register(TemplateNames.MobileAircraftControls, Build);

    private static SceneObject Build(World world)
    {
        // Above the HUD, so the pilot's buttons take the touches where they overlap it.
        var canvas = UiBuilder.Canvas(world, TemplateNames.MobileAircraftControls, sortOrder: 11).SceneObject;
        canvas.Tag = Tags.PlaneControls;

        var status = HudWidgets.Label(canvas, HudNames.BreakingText, string.Empty, TopCenter, new Vector2(0f, 84f), new Vector2(420f, 40f), 26f, TextAnchor.MiddleCenter);
        status.Bold = true;
        status.Color = HudStyle.Accent;

        var engine = HudWidgets.Button(canvas, HudNames.OnOff, "Engine On/Off", HudStyle.Accent, BottomRight, new Vector2(-140f, -250f), new Vector2(180f, 52f), 17f);
        engine.GetComponent<Image>()!.CornerRadius = 14f;
        var brakes = HudWidgets.Button(canvas, HudNames.Break, "Air brakes", HudStyle.Panel, BottomRight, new Vector2(-140f, -180f), new Vector2(180f, 52f), 17f);
        brakes.GetComponent<Image>()!.CornerRadius = 14f;
        HudWidgets.TouchControl(canvas, IdleName, "Idle", InputNames.Fire1, BottomRight, new Vector2(-30f, -92f), 96f);

        // On the desktop the keyboard flies; a stick would take its axes over.
        if (HudOptions.ShowTouchControls(world))
        {
            Stick(canvas);
        }

        return canvas;
    }

    private static void Stick(SceneObject canvas)
    {
        var stick = HudWidgets.Panel(canvas, StickName, HudStyle.Control, BottomLeft, new Vector2(60f, -80f), new Vector2(180f, 180f), 90f);
        stick.Rect!.Pivot = new Vector2(0f, 1f);
        var knob = HudWidgets.Panel(stick.SceneObject, "StickKnob", HudStyle.ControlRim, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76f, 76f), 38f);
        knob.RaycastTarget = false;
        var joystick = stick.SceneObject.AddComponent<Joystick>();
        joystick.joystick = stick.Rect;
        joystick.radius = 70f;
        joystick.joy_model = knob.SceneObject;
    }
}
