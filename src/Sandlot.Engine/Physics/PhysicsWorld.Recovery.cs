using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sandlot.Engine.Physics;

/// <summary>
/// The last line against non-finite numbers. Everything that enters the physics world is checked where it enters; a
/// body that still goes non-finite (through Jitter2's own arithmetic) would spread NaN to every body it touches and
/// then stop Jitter2 with an exception. After each step such a body is put back where its transform last was, at
/// rest, and logged once; a step Jitter2 gives up on for a numeric failure is logged once and its bodies mended.
/// </summary>
public sealed partial class PhysicsWorld
{
    private bool _stepFailureLogged;

    /// <summary>Bodies put back at their last finite pose since the world began.</summary>
    public int BodiesRecovered { get; private set; }

    private void StepJitter(float deltaTime)
    {
        try
        {
            _jitter.Step(deltaTime, Multithreaded);
        }
        catch (ArithmeticException exception)
        {
            if (!_stepFailureLogged)
            {
                _stepFailureLogged = true;
                _world.Log.Error($"Physics step {_stepCount} failed on a non-finite number and was skipped: {exception.Message}");
            }

            RecoverAll();
        }
    }

    /// <summary>After a failed step: every body, awake or not, that holds a non-finite number is put back.</summary>
    private void RecoverAll()
    {
        foreach (var j in _jitter.RigidBodies)
        {
            if (j.Tag is BodyLink link && !IsFinite(in j.Data))
            {
                Recover(j, link);
            }
        }
    }

    private static bool IsFinite(in RigidBodyData data)
    {
        // One sum per vector: any NaN or infinity in it makes the sum non-finite (an overflowing sum of finite parts
        // is refused too, which is as well for a body that far out).
        var p = data.Position;
        var q = data.Orientation;
        var v = data.Velocity;
        var w = data.AngularVelocity;
        return float.IsFinite(p.X + p.Y + p.Z) && float.IsFinite(q.X + q.Y + q.Z + q.W)
            && float.IsFinite(v.X + v.Y + v.Z) && float.IsFinite(w.X + w.Y + w.Z);
    }

    /// <summary>Puts a body back at its transform's pose (the last finite one written), at rest, and logs it once.</summary>
    private void Recover(JBody j, BodyLink link)
    {
        BodiesRecovered++;
        if (!link.ReportedNonFinite)
        {
            link.ReportedNonFinite = true;
            _world.Log.Error($"Physics put \"{link.Owner.Name}\" back at its last finite pose, at rest: its body went non-finite");
        }

        var t = link.Transform;
        var rotation = t.Rotation;
        ref var data = ref j.Data;
        data.Velocity = default;
        data.AngularVelocity = default;
        data.DeltaAngularVelocity = default;
        data.DeltaVelocity = default;
        if (link.Component is { UseGravity: true, IsKinematic: false } body && data.MotionType == MotionType.Dynamic)
        {
            data.DeltaVelocity = Conv.J(Restrict(_gravity * (_world.Time.FixedDeltaTime / Math.Max(1, _substeps)), body.Constraints, linear: true));
        }

        j.Orientation = Conv.J(rotation);
        j.Position = Conv.J(t.Position + Vector3.Transform(link.CenterOfMass, rotation));
    }
}
