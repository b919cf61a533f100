using Sandlot.Engine.Scene;

namespace Sandlot.Game.Vehicles.Helicopter;

/// <summary>
/// Binds the "Heli Controls" touch buttons to <see cref="ControlPanel"/>: a press calls the first operation of its
/// pair, a release the second. The buttons write named input buttons, so this reads their edges once per frame.
/// </summary>
public sealed class HeliControlButtons : Component
{
    public const string Up = "HeliUp";
    public const string Down = "HeliDown";
    public const string Forward = "HeliForward";
    public const string Back = "HeliBack";
    public const string Left = "HeliLeft";
    public const string Right = "HeliRight";

    protected override void OnFrame()
    {
        switch (Edge(Up))
        {
            case 1:
                ControlPanel.UpTrue();
                break;
            case -1:
                ControlPanel.UpFalse();
                break;
        }

        switch (Edge(Down))
        {
            case 1:
                ControlPanel.DownTrue();
                break;
            case -1:
                ControlPanel.DownFalse();
                break;
        }

        switch (Edge(Forward))
        {
            case 1:
                ControlPanel.ForwardTrue();
                break;
            case -1:
                ControlPanel.ForwardFalse();
                break;
        }

        switch (Edge(Back))
        {
            case 1:
                ControlPanel.BackTrue();
                break;
            case -1:
                ControlPanel.BackFalse();
                break;
        }

        switch (Edge(Left))
        {
            case 1:
                ControlPanel.LeftTrue();
                break;
            case -1:
                ControlPanel.LeftFalse();
                break;
        }

        switch (Edge(Right))
        {
            case 1:
                ControlPanel.RightTrue();
                break;
            case -1:
                ControlPanel.RightFalse();
                break;
        }
    }

    /// <summary>1 when the button went down this frame, -1 when it came up, else 0.</summary>
    private int Edge(string button)
    {
        var input = World.Input;
        // A world without the touch buttons' names (a bot's or a headless client's) has nothing to read here.
        if (!input.HasButton(button))
        {
            return 0;
        }

        return input.GetButtonDown(button) ? 1 : input.GetButtonUp(button) ? -1 : 0;
    }
}
