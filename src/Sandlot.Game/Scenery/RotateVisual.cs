using System.Numerics;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Scenery;

/// <summary>Turns a preview about its own up axis at <see cref="speed"/> degrees a second.</summary>
public class RotateVisual : Component
{
    public float speed;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, speed * World.Time.FrameDeltaTime, 0f));
}
