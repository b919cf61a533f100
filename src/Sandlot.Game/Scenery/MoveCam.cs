using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Scenery;

/// <summary>A camera that wanders between random goals near where it started, always looking at one object.</summary>
public class MoveCam : Component
{
    /// <summary>Close enough to the goal to pick the next one.</summary>
    private const float GoalReached = 0.5f;

    public Vector3 originalPos;
    public Vector3 randomPos;
    public Transform? camTransform;
    public Transform? lookAt;

    protected override void OnFirstActive()
    {
        camTransform = Transform;
        originalPos = camTransform.Position;
        randomPos = NextGoal();
    }

    protected override void OnFrame()
    {
        var cam = camTransform ?? Transform;
        var position = MathEx.Slerp(cam.Position, randomPos, World.Time.FrameDeltaTime);
        cam.Position = position;
        if (lookAt != null && !lookAt.SceneObject.IsDestroyed)
        {
            cam.LookAt(lookAt);
        }

        if (Vector3.Distance(position, randomPos) < GoalReached)
        {
            randomPos = NextGoal();
        }
    }

    private Vector3 NextGoal()
    {
        // Drawn one after another in this order, so a seeded world replays the same path.
        var a = World.Random.Range(-2, 2);
        var b = World.Random.Range(-2, 2);
        var c = World.Random.Range(-1, 1);
        return originalPos + new Vector3(a, b, c);
    }
}
