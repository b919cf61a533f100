/*
 * Maps a world point to UI screen pixels through the main camera, and reports its depth and the
 * pixel size of one world unit there.
 */
using System.Numerics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Ui;

/// <summary>Places world canvases with the world's main camera, on the UI's screen.</summary>
public sealed class MainCameraProjector(World world) : IUiProjector
{
    public bool TryProject(Vector3 worldPoint, out Vector2 screenPoint, out float pixelsPerWorldUnit, out float depth)
    {
        screenPoint = default;
        pixelsPerWorldUnit = 0f;
        depth = 0f;
        var camera = world.Rendering.MainCamera;
        if (camera == null)
        {
            return false;
        }

        var viewport = camera.WorldToViewportPoint(worldPoint);
        depth = viewport.Z;
        if (depth <= camera.NearClip)
        {
            return false;
        }

        var height = world.Ui.ScreenHeight;
        screenPoint = new Vector2(viewport.X * world.Ui.ScreenWidth, (1f - viewport.Y) * height);
        // Dividing by 360 rather than 180 turns degrees into half the angle in radians: 90 gives a
        // tangent of 1, so at depth 10 a 1000-pixel-high screen shows 50 pixels per unit.
        var tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        pixelsPerWorldUnit = height / (2f * depth * tanY);
        return true;
    }
}
