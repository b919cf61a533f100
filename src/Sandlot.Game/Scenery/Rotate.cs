using System.Numerics;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Scenery;

/// <summary>Turns its object by <see cref="speed"/> degrees about its own axes every frame, whatever the frame rate.</summary>
public class Rotate : Component
{
    public Vector3 speed;

    protected override void OnFrame() => Transform.Rotate(speed);
}
