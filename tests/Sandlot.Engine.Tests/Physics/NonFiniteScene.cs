/*
 * Builds a small world in its constructor: ground, a car with four wheels, and a crate carrying a
 * fixed joint. It steps two simulated seconds and stores the poses reached, so a test can disturb
 * the bodies and compare with that baseline. The same log sink is handed to the world and read
 * back by the error list, while disposal and expected errors pass through to the wrapped test
 * world.
 */
using System.Numerics;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using static Sandlot.Engine.Tests.Physics.PhysicsScenes;

namespace Sandlot.Engine.Tests.Physics;

/// <summary>A car on four wheels and a crate beside it, settled on the ground, with the world's log kept.</summary>
internal sealed class NonFiniteScene : IDisposable
{
    private readonly TestWorld _test;

    public NonFiniteScene()
    {
        // Property initialisers run before the constructor body, so the sink already exists when
        // the world is created with it.
        _test = NewWorld(Log);
        World = _test.World;
        Ground(World);
        var car = new SceneObject(World, "Car");
        car.Transform.Position = new Vector3(0f, 0.9f, 0f);
        var chassis = car.AddComponent<BoxCollider>();
        chassis.Size = new Vector3(1.8f, 0.6f, 4f);
        // The chassis spans y 0.9 to 1.5 in the world, so its underside is level with the wheel
        // mounts.
        chassis.Center = new Vector3(0f, 0.3f, 0f);
        Car = car.AddComponent<RigidBody>();
        Car.Mass = 1200f;
        Wheels = new WheelCollider[4];
        Vector3[] mounts = [new(-0.8f, 0f, 1.4f), new(0.8f, 0f, 1.4f), new(-0.8f, 0f, -1.4f), new(0.8f, 0f, -1.4f)];
        for (var i = 0; i < mounts.Length; i++)
        {
            var mount = new SceneObject(World, "Wheel" + i, car.Transform);
            mount.Transform.LocalPosition = mounts[i];
            Wheels[i] = mount.AddComponent<WheelCollider>();
        }

        Crate = Box(World, new Vector3(4f, 0.5f, 0f), name: "Crate");
        Joint = Crate.SceneObject.AddComponent<FixedJoint>();
        World.StepSecondsFixed(2f);
        // Read only after the settling steps; taken earlier, the baseline would include the drop
        // onto the wheels.
        CarPose = (Car.Transform.Position, Car.Transform.Rotation);
        CratePose = (Crate.Transform.Position, Crate.Transform.Rotation);
    }

    public MemoryLogSink Log { get; } = new();

    public World World { get; }

    public RigidBody Car { get; }

    public WheelCollider[] Wheels { get; }

    public RigidBody Crate { get; }

    public FixedJoint Joint { get; }

    public (Vector3 Position, Quaternion Rotation) CarPose { get; }

    public (Vector3 Position, Quaternion Rotation) CratePose { get; }

    public IEnumerable<RigidBody> Bodies => [Car, Crate];

    public void ExpectError(string fragment) => _test.ExpectError(fragment);

    public void Dispose() => _test.Dispose();

    public List<string> Errors => [.. Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)];

    /// <summary>
    /// Summing needs one test per vector: NaN or infinity in any component makes the sum
    /// non-finite, and opposite infinities add up to NaN.
    /// </summary>
    public static bool Finite(RigidBody body) =>
        float.IsFinite(body.Position.X + body.Position.Y + body.Position.Z)
        && float.IsFinite(body.Rotation.X + body.Rotation.Y + body.Rotation.Z + body.Rotation.W)
        && float.IsFinite(body.Velocity.X + body.Velocity.Y + body.Velocity.Z)
        && float.IsFinite(body.AngularVelocity.X + body.AngularVelocity.Y + body.AngularVelocity.Z)
        && float.IsFinite(body.Transform.Position.X + body.Transform.Position.Y + body.Transform.Position.Z);
}
