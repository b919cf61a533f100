/*
 * Turns pointer events into two virtual axes, which exist only while the component is enabled.
 * OnPointerDown fixes the centre, OnDrag measures from it and writes the axes, and OnPointerUp
 * zeroes them and sets returnJoystick, which OnFrame uses to put the knob away. A floating stick
 * (auto) takes its centre from the finger, a fixed one from its own laid-out rectangle.
 */
using System.Numerics;
using Sandlot.Engine.Input;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Player.Controls;

/// <summary>
/// The on-screen stick: writes a unit direction (not scaled by distance) to "Horizontal" and "Vertical" while a
/// finger drags it, and 0 when the finger lifts; the knob returns (or hides, when floating) on the next frame.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public UiRect? joystick;
    public bool auto;
    public float radius;
    public SceneObject? joy_model;
    public SceneObject? joy_sphere;
    public string horizontalAxisName = InputNames.Horizontal;
    public string verticalAxisName = InputNames.Vertical;
    public Vector3 joydelta;
    public Vector3 lastDelta;
    public Vector2 currpos;
    public float dist;
    public bool touch;
    /// <summary>
    /// The screen point drags are measured from. For a fixed stick, zero means not known yet.
    /// </summary>
    public Vector3 startpos;
    public bool returnJoystick;

    private VirtualAxis? _horizontal;
    private VirtualAxis? _vertical;

    protected override void OnEnabled()
    {
        _horizontal = Register(horizontalAxisName);
        _vertical = Register(verticalAxisName);
    }

    protected override void OnDisabled()
    {
        if (_horizontal != null)
        {
            World.Input.RemoveAxis(_horizontal);
        }

        if (_vertical != null)
        {
            World.Input.RemoveAxis(_vertical);
        }
    }

    protected override void OnFirstActive() => startpos = OwnPosition();

    private VirtualAxis Register(string name)
    {
        // Any axis already registered under this name is removed first, so the new one takes its
        // place.
        World.Input.RemoveAxis(name);
        return World.Input.RegisterAxis(name);
    }

    public void OnPointerDown(in PointerEvent pointer)
    {
        var p = pointer.Position;
        joy_model?.SetActive(true);
        if (auto)
        {
            joy_sphere?.SetActive(true);
            startpos = new Vector3(p.X, p.Y, 0f);
            MoveTo(joy_sphere, p);
        }
        else if (startpos == Vector3.Zero)
        {
            // Not laid out yet when it first became active: take the position now.
            startpos = OwnPosition();
        }

        MoveTo(joy_model, p);
        currpos = Vector2.Zero;
        // Cancels a pending return, so a new touch before the next frame does not have its knob
        // put away.
        returnJoystick = false;
        touch = true;
    }

    public void OnDrag(in PointerEvent pointer)
    {
        var p = pointer.Position;
        var d = new Vector2(p.X - startpos.X, p.Y - startpos.Y);
        if (d.Length() > radius)
        {
            // The radius limits how far the knob travels; the direction is unchanged. With radius
            // 50, a finger 80 right and 60 up gives (40, -30).
            d = d.Length() > 0f ? Vector2.Normalize(d) * radius : Vector2.Zero;
        }

        currpos = new Vector2(startpos.X, startpos.Y) + d;
        // Screen y grows downward; up on the screen is forward.
        var direction = new Vector3(d.X, 0f, -d.Y);
        // That offset becomes (0.8, 0, 0.6), so Horizontal gets 0.8 and Vertical 0.6. There is no
        // dead zone: the smallest drag already gives full length, and only an exact zero gives
        // none, as normalizing it would yield NaN.
        joydelta = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.Zero;
        lastDelta = joydelta;
        MoveTo(joy_model, currpos);
        _horizontal?.Update(joydelta.X);
        _vertical?.Update(joydelta.Z);
    }

    public void OnPointerUp(in PointerEvent pointer)
    {
        returnJoystick = true;
        joydelta = Vector3.Zero;
        // lastDelta is not cleared here, so the last direction can still be read after the finger
        // lifts.
        currpos = Vector2.Zero;
        touch = false;
        _horizontal?.Update(0f);
        _vertical?.Update(0f);
    }

    protected override void OnFrame()
    {
        if (!returnJoystick)
        {
            return;
        }

        if (auto)
        {
            joy_model?.SetActive(false);
            joy_sphere?.SetActive(false);
        }
        else
        {
            MoveTo(joy_model, new Vector2(startpos.X, startpos.Y));
        }

        // Cleared so that the return happens once per lift.
        returnJoystick = false;
    }

    public void Reset()
    {
        joy_model?.SetActive(false);
        joydelta = Vector3.Zero;
        lastDelta = Vector3.Zero;
        // Makes a fixed stick measure its centre again on the next touch, which suits a changed
        // layout.
        startpos = Vector3.Zero;
        touch = false;
    }

    private Vector3 OwnPosition()
    {
        var rect = joystick ?? GetComponent<UiRect>();
        // A negative LayoutFrame marks a rectangle without a layout, whose position would mean
        // nothing. The zero returned makes OnPointerDown ask again.
        if (rect == null || rect.LayoutFrame < 0)
        {
            return Vector3.Zero;
        }

        var centre = rect.ScreenRect.Center;
        return new Vector3(centre.X, centre.Y, 0f);
    }

    private static void MoveTo(SceneObject? obj, Vector2 screen)
    {
        var rect = obj?.GetComponent<UiRect>();
        if (rect != null)
        {
            rect.ScreenPosition = screen;
        }
    }
}
