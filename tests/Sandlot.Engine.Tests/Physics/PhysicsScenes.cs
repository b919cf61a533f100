using System.Numerics;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;

namespace Sandlot.Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests.</summary>
internal static class PhysicsScenes
{
    /// <param name="log">A further sink for the world's log, besides the test world's own.</param>
    public static TestWorld NewWorld(MemoryLogSink? log = null) => new(new WorldOptions { Name = "physics", LogSinks = log == null ? [] : [log] });

    public static SceneObject Ground(World world, float size = 100f, float y = 0f)
    {
        var ground = new SceneObject(world, "Ground");
        ground.Transform.Position = new Vector3(0f, y - 0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return ground;
    }

    public static RigidBody Box(World world, Vector3 position, Vector3? size = null, float mass = 1f, string name = "Box")
    {
        var obj = new SceneObject(world, name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var body = obj.AddComponent<RigidBody>();
        body.Mass = mass;
        return body;
    }

    public static RigidBody Sphere(World world, Vector3 position, float radius = 0.5f, string name = "Ball")
    {
        var obj = new SceneObject(world, name);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        return obj.AddComponent<RigidBody>();
    }

    /// <summary>Steps whole physics steps: one frame of the fixed step each.</summary>
    public static void StepPhysics(World world, int steps) => world.Step(steps, world.Time.FixedDeltaTime);

    /// <summary>Steps whole physics steps for the given seconds.</summary>
    public static void StepSecondsFixed(this World world, float seconds) =>
        StepPhysics(world, (int)MathF.Round(seconds / world.Time.FixedDeltaTime));
}
