using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Networking.Sync;

/// <summary>
/// Streams an object's local position and rotation (and scale, if asked) from its controller, sending a
/// value only when it moved beyond a threshold, quantised. Other clients show it about
/// <see cref="InterpolationDelay"/> behind, interpolating between snapshots and extrapolating briefly
/// when one is late. Configure it in the template; every client must use the same settings.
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
    // whole again every few ticks; a copy that missed the previous tick skips the changes until the whole one comes.
    private const byte DeltaBit = 16;
    private const int WholeEvery = 2;

    private readonly SnapshotTimeline _timeline = new(16);
    private readonly TransformPose[] _poses = new TransformPose[16];
    private NetworkView? _view;
    private TransformPose _sent;
    private bool _sentAny;
    private int _settle;
    private TransformPose _received;
    private bool _receivedAny;
    private (int X, int Y, int Z) _sentSteps;
    private int _sentStepsTick = -1;
    private int _deltaRun;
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

    /// <summary>Seconds the shown pose lags behind the controller's, so there are snapshots on both sides of it.</summary>
    public float InterpolationDelay { get; set; } = 0.1f;

    /// <summary>Longest time the pose runs on past the newest snapshot, along its last velocity.</summary>
    public float MaxExtrapolation { get; set; } = 0.25f;

    /// <summary>Snapshots further apart than this jump instead of gliding (a respawn, a teleport).</summary>
    public float TeleportDistance { get; set; } = 20f;

    /// <summary>Snapshots received and kept for interpolation (for tests and debug views).</summary>
    public int BufferedSnapshots => _timeline.Count;

    protected internal override void OnCreated() => _view = NetworkView.Get(this);

    public void OnSerialize(NetworkStreamWriter writer)
    {
        var transform = Transform;
        var now = new TransformPose(transform.LocalPosition, transform.LocalRotation, transform.LocalScale);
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
        if (reader.Failed || flags > (PositionBit | ScaleBit | YawBit | DeltaBit) + RotationBit || (flags & (RotationBit | YawBit)) == (RotationBit | YawBit)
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
            _receivedStepsTick = reader.Tick;
        }

        Receive(reader.SentTime, pose);
    }

    private void Receive(double time, TransformPose pose)
    {
        // After a quiet spell the object starts moving from where it rested, not by gliding across the gap.
        var interval = World.Network.SendInterval;
        if (_timeline.Count > 0 && time - _timeline.NewestTime > 3 * interval)
        {
            var hold = _timeline.Push(time - interval);
            if (hold >= 0)
            {
                _poses[hold] = _received;
            }
        }

        var slot = _timeline.Push(time);
        if (slot < 0)
        {
            return;
        }

        _poses[slot] = pose;
        _received = pose;
        _receivedAny = true;
    }

    protected internal override void OnFrame()
    {
        if (_view is null || _view.IsMine || _timeline.Count == 0)
        {
            return;
        }

        var renderTime = World.Time.UnscaledTime - InterpolationDelay;
        _timeline.Locate(renderTime, out var older, out var alpha, out var beyond);
        var a = _poses[_timeline.Slot(older)];
        TransformPose pose;
        if (beyond > 0 && _timeline.Count >= 2)
        {
            var previous = _poses[_timeline.Slot(older - 1)];
            var span = _timeline.TimeAt(older) - _timeline.TimeAt(older - 1);
            var ahead = (float)Math.Min(beyond, MaxExtrapolation);
            var velocity = span > 1e-6 ? (a.Position - previous.Position) / (float)span : Vector3.Zero;
            pose = a with { Position = a.Position + (velocity * ahead) };
        }
        else if (older + 1 < _timeline.Count && beyond <= 0)
        {
            var b = _poses[_timeline.Slot(older + 1)];
            pose = Vector3.Distance(a.Position, b.Position) > TeleportDistance
                ? (alpha < 0.5f ? a : b)
                : new TransformPose(
                    Vector3.Lerp(a.Position, b.Position, alpha),
                    Quaternion.Slerp(a.Rotation, b.Rotation, alpha),
                    Vector3.Lerp(a.Scale, b.Scale, alpha));
        }
        else
        {
            pose = a;
        }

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

        _timeline.DropBefore(renderTime);
    }

    private static bool IsUpright(Quaternion q) => MathF.Abs(q.X) < UprightTolerance && MathF.Abs(q.Z) < UprightTolerance;

    void ISyncReset.OnControlChanged()
    {
        _timeline.Clear();
        _sentAny = false;
        _receivedAny = false;
        _settle = 0;
        _sentStepsTick = -1;
        _receivedStepsTick = -1;
        _deltaRun = 0;
    }
}
