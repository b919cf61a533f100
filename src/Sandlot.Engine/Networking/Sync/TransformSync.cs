using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Networking.Sync;

/// <summary>
/// Streams an object's local position and rotation (and scale, if asked) from its controller, sending a
/// value only when it moved beyond a threshold, quantised. A pose a physics body holds is resampled to the tick's
/// own moment, so every snapshot is one send interval after the one before. Other clients show it about
/// <see cref="InterpolationDelay"/> behind, interpolating between snapshots and extrapolating position and turn
/// briefly when one is late. Configure it in the template; every client must use the same settings.
/// </summary>
public sealed class TransformSync : Component, IStreamSerializable, IWritesChangesOnly, ISyncReset
{
    private const int SettleTicks = 3;
    private const byte PositionBit = 1;
    private const byte RotationBit = 2;
    private const byte ScaleBit = 4;

    // An upright rotation (a turn about the vertical only, as a character's) goes as its yaw in two bytes.
    private const byte YawBit = 8;
    private const float YawStep = 0.1f * MathF.PI / 180f;
    private const float UprightTolerance = 1e-3f;

    // While moving, the position goes as its change since the previous tick (a byte an axis at running speed), and
    // whole again every few ticks; a copy that missed the previous tick estimates the pose from the one before when it
    // has that, and otherwise skips the changes until the whole one comes.
    private const byte DeltaBit = 16;
    private const int WholeEvery = 2;

    // The pose did not move beyond the thresholds since the last one sent: a resting repeat or a keyframe at rest.
    // A gap after such a snapshot is a pause; a gap after any other is lost packets.
    private const byte RestBit = 32;
    private const byte AllBits = PositionBit | RotationBit | ScaleBit | YawBit | DeltaBit | RestBit;

    // The most bend a run-on takes from the last snapshots (three times gravity), so a bump does not fling the copy.
    private const float MaxAcceleration = 30f;

    private readonly SnapshotTimeline _timeline = new(16);
    private readonly TransformPose[] _poses = new TransformPose[16];
    private readonly bool[] _resting = new bool[16];
    private NetworkView? _view;
    private RigidBody? _body;
    private TransformPose _sent;
    private bool _sentAny;
    private int _settle;
    private TransformPose _received;
    private bool _receivedAny;
    private (int X, int Y, int Z) _sentSteps;
    private int _sentStepsTick = -1;
    private int _deltaRun;
    private bool _arrived;
    private bool _shownAny;
    private double _shownTime;
    private Vector3 _shownRaw;
    private Vector3 _correction;
    private (int X, int Y, int Z) _receivedSteps;
    private int _receivedStepsTick = -1;

    public bool SyncPosition { get; set; } = true;

    public bool SyncRotation { get; set; } = true;

    public bool SyncScale { get; set; }

    /// <summary>Metres per step of the quantised position.</summary>
    public float PositionPrecision { get; set; } = 0.01f;

    /// <summary>Metres the position must move before it is sent again.</summary>
    public float PositionThreshold { get; set; } = 0.01f;

    /// <summary>Degrees the rotation must turn before it is sent again.</summary>
    public float RotationThreshold { get; set; } = 0.5f;

    public float ScalePrecision { get; set; } = 0.01f;

    public float ScaleThreshold { get; set; } = 0.01f;

    /// <summary>
    /// Seconds the shown pose lags behind the controller's fastest arrivals, so there are snapshots on both sides of it:
    /// at 20 ticks a second one interval and the usual jitter; a late or lost snapshot is covered by running on.
    /// </summary>
    public float InterpolationDelay { get; set; } = 0.065f;

    /// <summary>Longest time the pose runs on past the newest snapshot, along its last velocity and turn rate.</summary>
    public float MaxExtrapolation { get; set; } = 0.25f;

    /// <summary>Seconds over which a copy takes up the step a late snapshot makes in its path (about two thirds of it in this time).</summary>
    public float CorrectionTime { get; set; } = 0.1f;

    /// <summary>Snapshots further apart than this jump instead of gliding (a respawn, a teleport).</summary>
    public float TeleportDistance { get; set; } = 20f;

    /// <summary>Snapshots received and kept for interpolation (for tests and debug views).</summary>
    public int BufferedSnapshots => _timeline.Count;

    protected internal override void OnCreated()
    {
        _view = NetworkView.Get(this);
        _body = GetComponent<RigidBody>();
    }

    public void OnSerialize(NetworkStreamWriter writer)
    {
        var transform = Transform;
        var now = Sample(writer.TickAge);
        var synced = (byte)((SyncPosition ? PositionBit : 0) | (SyncRotation ? RotationBit : 0) | (SyncScale ? ScaleBit : 0));
        byte flags = 0;
        if (SyncPosition && Vector3.Distance(now.Position, _sent.Position) > PositionThreshold)
        {
            flags |= PositionBit;
        }

        if (SyncRotation && MathEx.Angle(now.Rotation, _sent.Rotation) > RotationThreshold)
        {
            flags |= RotationBit;
        }

        if (SyncScale && Vector3.Distance(now.Scale, _sent.Scale) > ScaleThreshold)
        {
            flags |= ScaleBit;
        }

        var moving = flags != 0 && _sentAny && !writer.IsKeyframe;
        var resting = flags == 0 || !_sentAny;
        if (flags != 0 && _sentAny)
        {
            _settle = SettleTicks;
        }
        else if (_settle > 0)
        {
            // Repeat the resting state a few times, so one lost packet does not leave the others off.
            _settle--;
            flags = synced;
        }

        if (writer.IsKeyframe || !_sentAny)
        {
            flags = synced;
        }

        if (flags == 0)
        {
            return;
        }

        if (resting)
        {
            flags |= RestBit;
        }

        var upright = (flags & RotationBit) != 0 && IsUpright(now.Rotation);
        if (upright)
        {
            flags = (byte)((flags & ~RotationBit) | YawBit);
        }

        var steps = (0, 0, 0);
        var delta = false;
        if ((flags & PositionBit) != 0)
        {
            steps = (Quantization.Quantize(now.Position.X, PositionPrecision), Quantization.Quantize(now.Position.Y, PositionPrecision), Quantization.Quantize(now.Position.Z, PositionPrecision));
            delta = moving && _deltaRun < WholeEvery - 1 && _sentStepsTick >= 0 && (byte)(_sentStepsTick + 1) == writer.Tick;
            flags |= delta ? DeltaBit : (byte)0;
        }

        writer.WriteByte(flags);
        if ((flags & PositionBit) != 0)
        {
            var (x, y, z) = delta ? (steps.Item1 - _sentSteps.X, steps.Item2 - _sentSteps.Y, steps.Item3 - _sentSteps.Z) : steps;
            writer.WriteInt(x);
            writer.WriteInt(y);
            writer.WriteInt(z);
            _sent.Position = now.Position;
            _sentSteps = steps;
            _sentStepsTick = writer.Tick;
            _deltaRun = delta ? _deltaRun + 1 : 0;
        }

        if (upright)
        {
            var q = now.Rotation.W < 0 ? -now.Rotation : now.Rotation;
            writer.WriteQuantized(2f * MathF.Atan2(q.Y, q.W), YawStep);
            _sent.Rotation = now.Rotation;
        }
        else if ((flags & RotationBit) != 0)
        {
            writer.WriteRotation(now.Rotation);
            _sent.Rotation = now.Rotation;
        }

        if ((flags & ScaleBit) != 0)
        {
            writer.WriteQuantized(now.Scale, ScalePrecision);
            _sent.Scale = now.Scale;
        }

        _sentAny = true;
    }

    public void OnDeserialize(NetworkStreamReader reader)
    {
        var flags = reader.ReadByte();
        var pose = _receivedAny ? _received : new TransformPose(Transform.LocalPosition, Transform.LocalRotation, Transform.LocalScale);
        var steps = _receivedSteps;
        var missed = false;
        var estimated = false;
        if ((flags & PositionBit) != 0)
        {
            var (x, y, z) = (reader.ReadInt(), reader.ReadInt(), reader.ReadInt());
            if ((flags & DeltaBit) == 0)
            {
                steps = (x, y, z);
            }
            else if (_receivedStepsTick >= 0 && (byte)(_receivedStepsTick + 1) == reader.Tick)
            {
                steps = (steps.X + x, steps.Y + y, steps.Z + z);
            }
            else if (_receivedStepsTick >= 0 && (byte)(_receivedStepsTick + 2) == reader.Tick)
            {
                // The whole position before this change was lost: the tick before it moved about as much as this one,
                // which puts this pose within a centimetre or two (the next whole one puts it right).
                steps = (steps.X + (2 * x), steps.Y + (2 * y), steps.Z + (2 * z));
                estimated = true;
            }
            else
            {
                missed = true;
            }

            pose.Position = new Vector3(steps.X * PositionPrecision, steps.Y * PositionPrecision, steps.Z * PositionPrecision);
        }

        if ((flags & RotationBit) != 0)
        {
            pose.Rotation = reader.ReadRotation();
        }
        else if ((flags & YawBit) != 0)
        {
            pose.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, reader.ReadQuantized(YawStep));
        }

        if ((flags & ScaleBit) != 0)
        {
            pose.Scale = reader.ReadQuantizedVector3(ScalePrecision);
        }

        // Quantised values are finite, but a precision set out of range must not make them otherwise.
        if (reader.Failed || (flags & ~AllBits) != 0 || (flags & (RotationBit | YawBit)) == (RotationBit | YawBit)
            || ((flags & DeltaBit) != 0 && (flags & PositionBit) == 0) || !MathEx.IsFinite(pose.Position) || !MathEx.IsFinite(pose.Scale))
        {
            return;
        }

        if (missed)
        {
            // The change is from a tick this copy did not get: wait for the next whole position.
            _receivedStepsTick = -1;
            return;
        }

        if ((flags & PositionBit) != 0)
        {
            _receivedSteps = steps;
            _receivedStepsTick = estimated ? -1 : reader.Tick;
        }

        Receive(reader.SentTime, pose, (flags & RestBit) != 0);
    }

    private void Receive(double time, TransformPose pose, bool resting)
    {
        // After a pause the object starts moving from where it rested, not by gliding across the gap. Only a resting
        // snapshot (the controller repeats those before it goes quiet) makes a gap a pause: after any other, the
        // missing ticks were lost on the way and the copy glides across them.
        var interval = World.Network.SendInterval;
        if (_timeline.Count > 0 && _resting[_timeline.Slot(_timeline.Count - 1)] && time - _timeline.NewestTime > 1.5 * interval)
        {
            var hold = _timeline.Push(time - interval);
            if (hold >= 0)
            {
                _poses[hold] = _received;
                _resting[hold] = true;
            }
        }

        var slot = _timeline.Push(time);
        if (slot < 0)
        {
            return;
        }

        _poses[slot] = pose;
        _resting[slot] = resting;
        _received = pose;
        _receivedAny = true;
        _arrived = true;
    }

    /// <summary>
    /// The pose to send at the tick's own moment, <paramref name="tickAge"/> seconds before now. A body's pose is the
    /// last physics step's, older than the frame by the step accumulator, so it is run on along that step's motion
    /// (or back along it) to the tick; otherwise tick poses would hold two or three steps in turn and the copy's speed
    /// would wobble. A pose set after the step (a teleport, a turn in a frame callback) is sent as it is.
    /// </summary>
    private TransformPose Sample(float tickAge)
    {
        var transform = Transform;
        var pose = new TransformPose(transform.LocalPosition, transform.LocalRotation, transform.LocalScale);
        var body = _body;
        var time = World.Time;
        if (body is null || body.IsKinematic || transform.Parent is not null || time.TimeScale != 1f || time.FixedDeltaTime <= 0f)
        {
            return pose;
        }

        var fraction = 1f + (((time.StepInterpolation * time.FixedDeltaTime) - tickAge) / time.FixedDeltaTime);
        if (pose.Position == body.CurrentPosition)
        {
            var previous = body.PreviousPosition;
            pose.Position = previous + ((pose.Position - previous) * fraction);
        }

        if (pose.Rotation == body.CurrentRotation)
        {
            pose.Rotation = PoseMath.Along(body.PreviousRotation, pose.Rotation, fraction);
        }

        return pose;
    }

    protected internal override void OnFrame()
    {
        if (_view is null || _view.IsMine || _timeline.Count == 0)
        {
            return;
        }

        var renderTime = World.Time.UnscaledTime - InterpolationDelay;
        var pose = Evaluate(renderTime);
        if (_arrived && _shownAny)
        {
            // A snapshot that came while the copy ran on past the newest moves the path the copy was on; the step
            // between the old path and the new is taken over a few frames instead of at once.
            var before = Evaluate(_shownTime);
            var step = _shownRaw - before.Position;
            _correction = step.LengthSquared() < TeleportDistance * TeleportDistance ? _correction + step : Vector3.Zero;
        }

        _correction *= MathF.Exp(-World.Time.UnscaledDeltaTime / CorrectionTime);
        _arrived = false;
        _shownAny = true;
        _shownTime = renderTime;
        _shownRaw = pose.Position;
        pose.Position += _correction;

        var transform = Transform;
        if (SyncPosition || SyncRotation)
        {
            transform.SetLocalPositionAndRotation(
                SyncPosition ? pose.Position : transform.LocalPosition,
                SyncRotation ? pose.Rotation : transform.LocalRotation);
        }

        if (SyncScale)
        {
            transform.LocalScale = pose.Scale;
        }

        // Keep a little before the shown moment, so the last frame's pose can be told again with newer snapshots.
        _timeline.DropBefore(renderTime - 0.1);
    }

    /// <summary>The pose at <paramref name="renderTime"/>: between snapshots, or run on past the newest.</summary>
    private TransformPose Evaluate(double renderTime)
    {
        _timeline.Locate(renderTime, out var older, out var alpha, out var beyond);
        var a = _poses[_timeline.Slot(older)];
        if (beyond > 0 && _timeline.Count >= 2 && !_resting[_timeline.Slot(older)])
        {
            // Run on along the last motion and turn, no further than the cap; bending the motion as the last three
            // snapshots bent it (a jump's fall, a car's curve) when they are a tick apart each.
            var previous = _poses[_timeline.Slot(older - 1)];
            var span = (float)(_timeline.TimeAt(older) - _timeline.TimeAt(older - 1));
            var ahead = (float)Math.Min(beyond, MaxExtrapolation);
            var share = span > 1e-6f ? ahead / span : 0f;
            var position = a.Position + ((a.Position - previous.Position) * share);
            var interval = World.Network.SendInterval;

            if (older >= 2 && span > 0.5f * interval && span < 1.5f * interval && !_resting[_timeline.Slot(older - 1)] && !_resting[_timeline.Slot(older - 2)])
            {
                var before = _poses[_timeline.Slot(older - 2)];
                var earlier = (float)(_timeline.TimeAt(older - 1) - _timeline.TimeAt(older - 2));
                if (earlier > 0.5f * interval && earlier < 1.5f * interval)
                {
                    var velocity = (a.Position - previous.Position) / span;
                    var acceleration = (velocity - ((previous.Position - before.Position) / earlier)) / (0.5f * (span + earlier));
                    if (acceleration.LengthSquared() > MaxAcceleration * MaxAcceleration)
                    {
                        acceleration *= MaxAcceleration / acceleration.Length();
                    }

                    position += acceleration * (ahead * (0.5f * (span + ahead)));
                }
            }

            return a with
            {
                Position = position,
                Rotation = PoseMath.Turn(a.Rotation, PoseMath.TurnBetween(previous.Rotation, a.Rotation) * share),
            };
        }

        if (older + 1 < _timeline.Count && beyond <= 0)
        {
            var b = _poses[_timeline.Slot(older + 1)];
            return Vector3.Distance(a.Position, b.Position) > TeleportDistance
                ? (alpha < 0.5f ? a : b)
                : new TransformPose(
                    Vector3.Lerp(a.Position, b.Position, alpha),
                    Quaternion.Slerp(a.Rotation, b.Rotation, alpha),
                    Vector3.Lerp(a.Scale, b.Scale, alpha));
        }

        return a;
    }

    private static bool IsUpright(Quaternion q) => MathF.Abs(q.X) < UprightTolerance && MathF.Abs(q.Z) < UprightTolerance;

    // A reused copy starts with nothing sent, received or shown.
    protected internal override void OnReused()
    {
        ((ISyncReset)this).OnControlChanged();
        _sent = default;
        _received = default;
        _arrived = false;
        _shownTime = 0d;
        _shownRaw = Vector3.Zero;
        _sentSteps = default;
        _receivedSteps = default;
    }

    void ISyncReset.OnControlChanged()
    {
        _timeline.Clear();
        _shownAny = false;
        _correction = Vector3.Zero;
        _sentAny = false;
        _receivedAny = false;
        _settle = 0;
        _sentStepsTick = -1;
        _receivedStepsTick = -1;
        _deltaRun = 0;
    }
}
