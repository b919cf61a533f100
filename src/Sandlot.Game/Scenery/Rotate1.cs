using System.Numerics;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Scenery;

/// <summary>A slow turn about its own up axis, 3 degrees a second.</summary>
public class Rotate1 : Component
{
    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, 3f * World.Time.FrameDeltaTime, 0f));
}
