using System.Numerics;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Scenery;

/// <summary>A preview the player turns by dragging across its touch area.</summary>
public class RotateObjectOnTouch : Component
{
    private bool InTouchArea = false;

    protected override void OnFrame()
    {
        // The touch area is itself a UI element, so the raw button: the filtered one goes quiet over the UI.
        if (InTouchArea && World.Input.GetRawPointerButton(0))
        {
            Transform.Rotate(new Vector3(0f, -15f * World.Input.GetAxis(InputNames.MouseX), 0f));
        }
    }

    /// <summary>The pointer entered the touch area.</summary>
    public void TouchArea() => InTouchArea = true;

    /// <summary>The pointer left the touch area.</summary>
    public void NotTouchArea() => InTouchArea = false;
}
