using System.Numerics;

namespace Sandlot.Engine.Ui;

/// <summary>
/// Maps a world point to the screen for world-space canvases (name plates): the screen point, how many screen
/// pixels one world unit spans at that depth, and the depth used to draw far canvases first. False when the
/// point is behind the camera or there is no camera.
/// </summary>
public interface IUiProjector
{
    bool TryProject(Vector3 worldPoint, out Vector2 screenPoint, out float pixelsPerWorldUnit, out float depth);
}
