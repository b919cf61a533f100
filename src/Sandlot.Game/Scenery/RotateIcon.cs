using System.Numerics;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Scenery;

/// <summary>Spins an icon clockwise as seen from its front, 50 degrees a second about its own Z axis.</summary>
public class RotateIcon : Component
{
    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, 0f, -50f * World.Time.FrameDeltaTime));
}
