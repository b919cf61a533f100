/*
 * Feeds bad numbers through the setters, forces and queries of a ready-made scene, one per test
 * case, and checks that each is turned away. A table maps the name of a case to the action that
 * does it and to a word expected in the log. The theory receives only the name, looks up the
 * entry, builds a fresh NonFiniteScene, acts, and steps the world for a second before it checks
 * the log, the bodies and the wheels. A new way into the physics world is covered by adding a row
 * to the table.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Physics;

namespace Sandlot.Engine.Tests.Physics;

/// <summary>Every way into the physics world refuses a value that is not finite, with one log line, and nothing moves.</summary>
public class NonFiniteGuardTests
{
    /// <summary>
    /// Short names keep the rows of the table readable; being constants, they can be used both in
    /// the vectors and directly as scalar arguments.
    /// </summary>
    private const float NaN = float.NaN;
    private const float Inf = float.PositiveInfinity;
    /// <summary>
    /// Only one component is bad, so a check that looks at the others alone would let it through.
    /// </summary>
    private static readonly Vector3 NaNVector = new(NaN, 0f, 0f);
    /// <summary>
    /// The bad component is Y here and X in the NaN vector, so the two together try different
    /// components; rows that need negative infinity negate this one.
    /// </summary>
    private static readonly Vector3 InfVector = new(0f, Inf, 0f);

    /// <summary>What is done, and a word the refusal's log line must hold.</summary>
    private static readonly Dictionary<string, (Action<NonFiniteScene> Act, string Says)> s_inputs = new()
    {
        ["body position NaN"] = (s => s.Car.Position = NaNVector, "position"),
        ["body position infinite"] = (s => s.Car.Position = InfVector, "position"),
        ["transform position NaN"] = (s => s.Car.Transform.Position = NaNVector, "position"),
        ["transform local position -infinity"] = (s => s.Car.Transform.LocalPosition = -InfVector, "position"),
        ["body rotation NaN"] = (s => s.Car.Rotation = new Quaternion(NaN, 0f, 0f, 1f), "rotation"),
        ["body rotation zero"] = (s => s.Car.Rotation = default, "rotation"),
        ["transform rotation infinite"] = (s => s.Car.Transform.Rotation = new Quaternion(0f, Inf, 0f, 1f), "rotation"),
        ["transform scale NaN"] = (s => s.Car.Transform.LocalScale = NaNVector, "scale"),
        ["velocity NaN"] = (s => s.Car.Velocity = NaNVector, "velocity"),
        ["velocity infinite"] = (s => s.Car.Velocity = InfVector, "velocity"),
        ["angular velocity NaN"] = (s => s.Car.AngularVelocity = NaNVector, "angular velocity"),
        ["angular velocity infinite"] = (s => s.Car.AngularVelocity = InfVector, "angular velocity"),
        ["force NaN"] = (s => s.Car.AddForce(NaNVector), "force"),
        ["impulse infinite"] = (s => s.Car.AddForce(InfVector, ForceMode.Impulse), "force"),
        ["relative force NaN"] = (s => s.Car.AddRelativeForce(NaNVector, ForceMode.VelocityChange), "force"),
        ["force at a NaN point"] = (s => s.Car.AddForceAtPosition(Vector3.UnitY, NaNVector), "force position"),
        ["forces overflowing together"] = (s => { s.Car.AddForce(new Vector3(float.MaxValue, 0f, 0f), ForceMode.VelocityChange); s.Car.AddForce(new Vector3(float.MaxValue, 0f, 0f), ForceMode.VelocityChange); }, "velocity change"),
        ["torque NaN"] = (s => s.Car.AddTorque(NaNVector), "torque"),
        ["torque infinite"] = (s => s.Car.AddRelativeTorque(InfVector, ForceMode.Acceleration), "torque"),
        ["explosion of NaN force"] = (s => s.Car.AddExplosionForce(NaN, Vector3.Zero, 10f), "explosion"),
        ["explosion at an infinite point"] = (s => s.Car.AddExplosionForce(100f, InfVector, 10f), "explosion"),
        ["explosion of infinite radius"] = (s => s.Car.AddExplosionForce(100f, Vector3.Zero, Inf), "explosion"),
        ["mass NaN"] = (s => s.Car.Mass = NaN, "mass"),
        ["mass infinite"] = (s => s.Car.Mass = Inf, "mass"),
        ["mass zero"] = (s => s.Car.Mass = 0f, "mass"),
        ["drag NaN"] = (s => s.Car.Drag = NaN, "drag"),
        ["angular drag infinite"] = (s => s.Car.AngularDrag = Inf, "angular drag"),
        ["centre of mass NaN"] = (s => s.Car.CenterOfMass = NaNVector, "centre of mass"),
        ["kinematic move to NaN"] = (s => { s.Crate.IsKinematic = true; s.Crate.MovePosition(NaNVector); }, "move"),
        ["kinematic move too far for one step"] = (s => { s.Crate.IsKinematic = true; s.Crate.MovePosition(new Vector3(float.MaxValue, 0f, 0f)); }, "move"),
        ["kinematic turn to NaN"] = (s => { s.Crate.IsKinematic = true; s.Crate.MoveRotation(new Quaternion(0f, NaN, 0f, 1f)); }, "rotation"),
        ["wheel motor NaN"] = (s => s.Wheels[2].MotorTorque = NaN, "motor torque"),
        ["wheel motor infinite"] = (s => s.Wheels[3].MotorTorque = -Inf, "motor torque"),
        ["wheel brake NaN"] = (s => s.Wheels[0].BrakeTorque = NaN, "brake torque"),
        ["wheel brake infinite"] = (s => s.Wheels[1].BrakeTorque = Inf, "brake torque"),
        ["wheel steer NaN"] = (s => s.Wheels[0].SteerAngle = NaN, "steer angle"),
        ["wheel steer infinite"] = (s => s.Wheels[1].SteerAngle = Inf, "steer angle"),
        ["wheel radius NaN"] = (s => s.Wheels[0].Radius = NaN, "radius"),
        ["wheel suspension infinite"] = (s => s.Wheels[0].SuspensionDistance = Inf, "suspension distance"),
        ["wheel spring NaN"] = (s => s.Wheels[0].Spring = NaN, "spring"),
        ["wheel damper infinite"] = (s => s.Wheels[0].Damper = Inf, "damper"),
        ["wheel mass NaN"] = (s => s.Wheels[0].Mass = NaN, "mass"),
        ["wheel rolling resistance NaN"] = (s => s.Wheels[0].RollingResistance = NaN, "rolling resistance"),
        ["wheel forward grip NaN"] = (s => s.Wheels[0].ForwardFriction = WheelFrictionCurve.DefaultForward with { Stiffness = NaN }, "forward friction"),
        ["wheel sideways grip infinite"] = (s => s.Wheels[0].SidewaysFriction = WheelFrictionCurve.DefaultSideways with { ExtremumValue = Inf }, "sideways friction"),
        ["gravity NaN"] = (s => s.World.Physics.Gravity = NaNVector, "gravity"),
        ["box size NaN"] = (s => s.Car.SceneObject.GetComponent<BoxCollider>()!.Size = NaNVector, "size"),
        ["collider centre infinite"] = (s => s.Car.SceneObject.GetComponent<BoxCollider>()!.Center = InfVector, "centre"),
        ["material friction NaN"] = (s => s.Car.SceneObject.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial(NaN, 0f), "material"),
        ["joint anchor NaN"] = (s => s.Joint.Anchor = NaNVector, "anchor"),
        ["ray from NaN"] = (s => s.World.Physics.Raycast(NaNVector, Vector3.UnitX, out _), "ray"),
        ["sphere cast of NaN radius"] = (s => s.World.Physics.SphereCast(new Ray(Vector3.UnitY, Vector3.UnitX), NaN, out _), "radius"),
        ["overlap at infinity"] = (s => s.World.Physics.OverlapSphere(InfVector, 1f), "overlap"),
    };

    /// <summary>
    /// The cases are named by their keys, since a delegate cannot be written out as a readable test
    /// argument. Keys must differ: the table is filled through its indexer, where a second row with
    /// the same key replaces the first without an error and its case is never run.
    /// </summary>
    public static TheoryData<string> Inputs => [.. s_inputs.Keys];

    /// <summary>
    /// One run for each row. Not every refused value is NaN or infinite: a mass of zero and an
    /// all-zero rotation are finite but unusable. Others only overflow later: two velocity changes
    /// of float.MaxValue sum to infinity, and a move of float.MaxValue within 0.02 s needs a speed
    /// beyond what a float can hold.
    /// </summary>
    [Theory]
    [MemberData(nameof(Inputs))]
    public void Refused_where_it_enters_with_one_log_line_and_nothing_moves(string input)
    {
        using var scene = new NonFiniteScene();
        // Both spellings are announced as expected, while the check of the line further down
        // ignores case.
        scene.ExpectError("refused");
        scene.ExpectError("Refused");
        // Building the scene must log no error of its own, or the single error counted below could
        // not be pinned on the action.
        Assert.Empty(scene.Errors);
        var (act, says) = s_inputs[input];

        act(scene);
        // Forces and kinematic moves take effect in a step, so a bad value that slipped in would
        // spread to the bodies only now. The second also gives a refusal time to repeat itself,
        // which the single log line rules out.
        scene.World.StepSecondsFixed(1f);

        var error = Assert.Single(scene.Errors);
        // The word ties the line to the input at fault, so a refusal for some other reason does
        // not pass.
        Assert.Contains(says, error, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("refused", error, StringComparison.OrdinalIgnoreCase);
        Assert.All(scene.Bodies, b => Assert.True(NonFiniteScene.Finite(b), $"{b.Name} went non-finite"));
        // Recovery would also leave the bodies finite; a count of zero shows that the value was
        // stopped on its way in and not repaired afterwards.
        Assert.Equal(0, scene.World.Physics.BodiesRecovered);
        // The 5 cm leave room for the car to settle on its wheels during the second.
        Assert.True(Vector3.Distance(scene.CarPose.Position, scene.Car.Transform.Position) < 0.05f, $"the car moved to {scene.Car.Transform.Position}");
        Assert.True(Vector3.Distance(scene.CratePose.Position, scene.Crate.Transform.Position) < 0.05f, $"the crate moved to {scene.Crate.Transform.Position}");
        // Wheels keep spin and suspension values of their own, which the check of the bodies does
        // not cover.
        Assert.All(scene.Wheels, w => Assert.True(float.IsFinite(w.Rpm) && float.IsFinite(w.SuspensionForce), $"{w.Name} went non-finite"));
    }
}
