using Sandlot.Engine.Input;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Player.Controls;

/// <summary>
/// The look pad: a drag writes a tenth of its movement to "Mouse X" and "Mouse Y" every frame until the next
/// report; a finger that rests for three frames writes 0.
/// </summary>
public sealed class TouchPad : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public bool NowTouch;
    public float x;
    public float y;
    public string horizontalAxisName = InputNames.MouseX;
    public string verticalAxisName = InputNames.MouseY;
    public bool drag;
    public int lastDragFrameNumber;

    private VirtualAxis? _horizontal;
    private VirtualAxis? _vertical;
    private bool _writing;

    protected override void OnEnabled()
    {
        World.Input.RemoveAxis(horizontalAxisName);
        _horizontal = World.Input.RegisterAxis(horizontalAxisName);
        World.Input.RemoveAxis(verticalAxisName);
        _vertical = World.Input.RegisterAxis(verticalAxisName);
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

    public void OnPointerDown(in PointerEvent pointer) => Moved(pointer);

    public void OnDrag(in PointerEvent pointer) => Moved(pointer);

    public void OnPointerUp(in PointerEvent pointer)
    {
        drag = false;
        x = 0f;
        y = 0f;
    }

    protected override void OnFrame()
    {
        if (drag && lastDragFrameNumber < World.Time.FrameCount - 2)
        {
            x = 0f;
            y = 0f;
        }

        // Written while a finger is on the pad and once more after it lifts, so the mouse can look around
        // through the same axes while the pad is idle.
        if (drag || _writing)
        {
            _horizontal?.Update(x * 0.1f);
            _vertical?.Update(y * 0.1f);
        }

        _writing = drag;
    }

    private void Moved(in PointerEvent pointer)
    {
        drag = true;
        x = pointer.Delta.X;
        // Screen y grows downward; moving the finger up looks up.
        y = -pointer.Delta.Y;
        lastDragFrameNumber = World.Time.FrameCount;
    }
}
