using System.Numerics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using static Sandlot.Engine.Tests.Physics.PhysicsScenes;

namespace Sandlot.Engine.Tests.Physics;

public class WheelCarTests
{
    private static (RigidBody Body, WheelCollider[] Wheels) Car(World world, Vector3 position, Quaternion rotation)
    {
        var car = new SceneObject(world, "Car");
        car.Transform.SetPositionAndRotation(position, rotation);
        var chassis = car.AddComponent<BoxCollider>();
        chassis.Size = new Vector3(1.8f, 0.6f, 4f);
        chassis.Center = new Vector3(0f, 0.3f, 0f);
        var body = car.AddComponent<RigidBody>();
        body.Mass = 1200f;
        body.CenterOfMass = new Vector3(0f, -0.2f, 0f);
        var wheels = new WheelCollider[4];
        var spots = new[] { new Vector3(-0.8f, 0f, 1.4f), new Vector3(0.8f, 0f, 1.4f), new Vector3(-0.8f, 0f, -1.4f), new Vector3(0.8f, 0f, -1.4f) };
        for (var i = 0; i < 4; i++)
        {
            var wheel = new SceneObject(world, "Wheel" + i, car.Transform);
            wheel.Transform.LocalPosition = spots[i];
            wheels[i] = wheel.AddComponent<WheelCollider>();
            wheels[i].Radius = 0.4f;
        }

        return (body, wheels);
    }

    private static float ForwardSpeed(RigidBody body) => Vector3.Dot(body.Velocity, body.Transform.Forward);

    [Fact]
    public void The_car_accelerates_past_10_metres_per_second_within_5_seconds_brakes_to_a_stop_and_turns()
    {
        using var test = NewWorld();
        var world = test.World;
        Ground(world, 2000f);
        var (body, wheels) = Car(world, new Vector3(0f, 0.8f, 0f), Quaternion.Identity);
        world.StepSecondsFixed(1f);
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
        wheels[2].MotorTorque = 1000f;
        wheels[3].MotorTorque = 1000f;
        world.StepSecondsFixed(5f);
        Assert.True(ForwardSpeed(body) > 10f, $"speed {ForwardSpeed(body)}");
        Assert.True(wheels[2].Rpm > 100f, $"rpm {wheels[2].Rpm}");
        Assert.True(MathF.Abs(body.Transform.Position.X) < 0.5f, "drives straight");

        // Coast: it slows down by itself.
        wheels[2].MotorTorque = 0f;
        wheels[3].MotorTorque = 0f;
        var before = ForwardSpeed(body);
        world.StepSecondsFixed(2f);
        Assert.InRange(ForwardSpeed(body), 0.5f * before, before - 0.1f);

        // Turn: steering the front wheels right turns the car right.
        wheels[2].MotorTorque = 300f;
        wheels[3].MotorTorque = 300f;
        wheels[0].SteerAngle = 20f;
        wheels[1].SteerAngle = 20f;
        var heading = body.Transform.Forward;
        world.StepSecondsFixed(2f);
        var now = body.Transform.Forward;
        Assert.True(Vector3.Cross(heading, now).Y > 0.3f || Vector3.Dot(heading, now) < 0.5f, $"heading {heading} -> {now}");
        Assert.True(body.Transform.Up.Y > 0.95f, "stays upright");

        // Brake to a stop.
        foreach (var wheel in wheels)
        {
            wheel.MotorTorque = 0f;
            wheel.SteerAngle = 0f;
            wheel.BrakeTorque = 3000f;
        }

        world.StepSecondsFixed(4f);
        Assert.True(body.Velocity.Length() < 0.1f, $"velocity {body.Velocity}");
    }

    [Fact]
    public void The_car_climbs_a_gentle_slope_and_rests_still_on_a_15_degree_slope_with_its_brakes()
    {
        using var test = NewWorld();
        var world = test.World;
        var slope = new SceneObject(world, "Slope");
        var angle = 15f * MathF.PI / 180f;
        slope.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        slope.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 200f);
        var up = slope.Transform.Up;
        var rotation = slope.Transform.Rotation;
        var (body, wheels) = Car(world, (up * 1.3f) + (slope.Transform.Forward * -40f), rotation);
        foreach (var wheel in wheels)
        {
            wheel.BrakeTorque = 3000f;
        }

        world.StepSecondsFixed(2f);
        var parked = body.Transform.Position;
        world.StepSecondsFixed(5f);
        Assert.True(Vector3.Distance(parked, body.Transform.Position) < 0.05f, $"moved {Vector3.Distance(parked, body.Transform.Position)}");

        // Release the brakes and drive up.
        foreach (var wheel in wheels)
        {
            wheel.BrakeTorque = 0f;
        }

        wheels[0].MotorTorque = 1000f;
        wheels[1].MotorTorque = 1000f;
        wheels[2].MotorTorque = 1000f;
        wheels[3].MotorTorque = 1000f;
        world.StepSecondsFixed(4f);
        var climbed = Vector3.Dot(body.Transform.Position - parked, slope.Transform.Forward);
        Assert.True(climbed > 5f, $"climbed {climbed}");
    }
}
