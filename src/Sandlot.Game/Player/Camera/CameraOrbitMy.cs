using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Player.Camera;

/// <summary>The aim offset of the camera rig: the movement controller moves it, the wall-clip protection subtracts it from the distance.</summary>
public sealed class CameraOrbitMy : Component, IAimOffset
{
    public float camera_PositionOffset_normal;
    public float camera_PositionOffset_aiming = 1.2f;
    public float cameraPositionOffset_current;
    public float speed_offsetChange = 15f;

    protected override void OnReused() => cameraPositionOffset_current = 0f;

    public void EaseTowards(bool aiming, float dt)
    {
        var goal = aiming ? camera_PositionOffset_aiming : camera_PositionOffset_normal;
        cameraPositionOffset_current = MathEx.MoveTowards(cameraPositionOffset_current, goal, speed_offsetChange * dt);
    }
}
