using System.Numerics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Player;

/// <summary>Turns the name plate's back to the main camera each frame, which makes its text read from the camera.</summary>
public sealed class NickName : Component
{
    protected override void OnFrame()
    {
        var camera = World.Rendering.MainCamera;
        if (camera == null)
        {
            return;
        }

        var direction = Transform.Position - camera.Transform.Position;
        if (direction.LengthSquared() > 1e-8f)
        {
            Transform.Forward = Vector3.Normalize(direction);
        }
    }
}
