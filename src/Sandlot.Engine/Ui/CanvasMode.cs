namespace Sandlot.Engine.Ui;

/// <summary>Where a canvas lives: over the whole screen, or at its object's place in the world facing the camera.</summary>
public enum CanvasMode
{
    Screen,
    World,
}
