using System.Numerics;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Scenery;

/// <summary>Tumbles a flare holder about three of its own axes at different rates, so the flares never line up.</summary>
public class RotateFlareHolder : Component
{
    protected override void OnFrame()
    {
        var ft = World.Time.FrameDeltaTime;
        Transform.Rotate(new Vector3(0f, -60f * ft, 0f));
        Transform.Rotate(new Vector3(-30f * ft, 0f, 0f));
        Transform.Rotate(new Vector3(0f, 0f, -12f * ft));
    }
}
