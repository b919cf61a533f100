using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;

namespace Sandlot.Game.Match.Hud;

/// <summary>An on-screen button that holds a virtual input button while a finger (or the mouse) is on it.</summary>
public sealed class TouchButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public string buttonName = string.Empty;

    public void OnPointerDown(in PointerEvent pointer) => World.Input.PressButton(buttonName);

    public void OnPointerUp(in PointerEvent pointer) => World.Input.ReleaseButton(buttonName);

    protected override void OnDisabled()
    {
        if (buttonName.Length > 0 && World.Input.HasButton(buttonName) && World.Input.GetButton(buttonName))
        {
            World.Input.ReleaseButton(buttonName);
        }
    }
}
