using System.Numerics;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;

namespace Sandlot.Game.Tests.Scenery;

/// <summary>A bare world with nothing in it, stepped at 50 frames a second (one physics step a frame).</summary>
internal sealed class SceneryWorld : IDisposable
{
    public const float FrameTime = 0.02f;

    private readonly TestWorld _test;

    public SceneryWorld(ulong seed = 1) => _test = new TestWorld("scenery", seed, FrameTime);

    public World World => _test.World;

    public MemoryLogSink Log => _test.Log;

    public int Errors => Log.Count(LogLevel.Error);

    public void Step(int frames = 1, float frameTime = FrameTime) => World.Step(frames, frameTime);

    public void ExpectError(string fragment) => _test.ExpectError(fragment);

    public void Dispose() => _test.Dispose();

    public SceneObject Object(string name, Vector3 position = default, Quaternion? rotation = null)
    {
        var obj = new SceneObject(World, name);
        obj.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        return obj;
    }

    /// <summary>A weightless, frictionless ball that keeps whatever velocity it is given.</summary>
    public RigidBody Body(string name, Vector3 position, float yawDegrees = 0f)
    {
        var obj = Object(name, position, MathEx.Euler(0f, yawDegrees, 0f));
        obj.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = obj.AddComponent<RigidBody>();
        body.UseGravity = false;
        return body;
    }

    public int LogLines(string message)
    {
        var count = 0;
        foreach (var entry in Log.Entries)
        {
            if (entry.Message == message)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Degrees between a camera's forward axis and the direction to a point.</summary>
    public static float AngleTo(Transform from, Vector3 point) => MathEx.Angle(from.Forward, point - from.Position);

    /// <summary>The horizontal offset from one point to another.</summary>
    public static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
