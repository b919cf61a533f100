using Sandlot.Engine.Animation;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Networking.Sync;

/// <summary>
/// Streams the parameters of the object's <see cref="Animator"/> from its controller: floats quantised and
/// sent when they changed beyond a threshold, bools when they flip, triggers as counts so none is lost.
/// Other clients interpolate floats about <see cref="InterpolationDelay"/> behind; bools and triggers take
/// effect when their snapshot's time comes. The parameter list is the animator's at creation (or
/// <see cref="Parameters"/>), the same on every client since the template declares it.
/// </summary>
public sealed class AnimatorSync : Component, IStreamSerializable, IWritesChangesOnly, ISyncReset
{
    private const int SettleTicks = 3;
    private const int Capacity = 16;
    private const int MaxParameters = 32;

    private readonly SnapshotTimeline _timeline = new(Capacity);
    private NetworkView? _view;
    private Animator? _animator;
    private int[] _indices = [];
    private AnimatorParameterType[] _types = [];
    private float[] _sent = [];
    private float[] _values = [];
    private float[] _received = [];
    private byte[] _appliedTriggers = [];
    private bool _sentAny;
    private bool _receivedAny;
    private int _settle;

    /// <summary>Names of the parameters to stream; null streams every parameter the animator declares at creation.</summary>
    public IReadOnlyList<string>? Parameters { get; set; }

    /// <summary>Step of the quantised float values.</summary>
    public float FloatPrecision { get; set; } = 0.01f;

    /// <summary>Change a float must make before it is sent again.</summary>
    public float FloatThreshold { get; set; } = 0.02f;

    /// <summary>Seconds the shown values lag behind the controller's: the same as <see cref="TransformSync.InterpolationDelay"/>, so the legs go with the pose.</summary>
    public float InterpolationDelay { get; set; } = 0.065f;

    protected internal override void OnCreated()
    {
        _view = NetworkView.Get(this);
        _animator = GetComponent<Animator>();
        if (_animator is null)
        {
            World.Log.Error($"AnimatorSync on \"{Name}\" has no Animator beside it");
            return;
        }

        var count = Parameters?.Count ?? _animator.Parameters.Count;
        if (count > MaxParameters)
        {
            World.Log.Error($"AnimatorSync on \"{Name}\" streams the first {MaxParameters} of {count} parameters");
            count = MaxParameters;
        }

        // A reused copy has its tables already; they are cleared, not made again.
        if (_indices.Length == count && count > 0)
        {
            Array.Clear(_sent);
            Array.Clear(_received);
            Array.Clear(_values);
            Array.Clear(_appliedTriggers);
            return;
        }

        _indices = new int[count];
        _types = new AnimatorParameterType[count];
        for (var i = 0; i < count; i++)
        {
            var index = Parameters is null ? i : _animator.IndexOf(Parameters[i]);
            if (index < 0)
            {
                World.Log.Error($"AnimatorSync on \"{Name}\": the animator has no parameter \"{Parameters![i]}\"");
            }

            _indices[i] = index;
            _types[i] = index < 0 ? AnimatorParameterType.Float : _animator.Parameters[index].Type;
        }

        _sent = new float[count];
        _received = new float[count];
        _values = new float[count * Capacity];
        _appliedTriggers = new byte[count];
    }

    public void OnSerialize(NetworkStreamWriter writer)
    {
        if (_animator is null || _indices.Length == 0)
        {
            return;
        }

        var every = _indices.Length == 32 ? uint.MaxValue : (1u << _indices.Length) - 1;
        uint mask = 0;
        for (var i = 0; i < _indices.Length; i++)
        {
            var value = Read(i);
            var changed = _types[i] == AnimatorParameterType.Float ? MathF.Abs(value - _sent[i]) > FloatThreshold : value != _sent[i];
            if (changed)
            {
                mask |= 1u << i;
            }
        }

        if (mask != 0 && _sentAny)
        {
            _settle = SettleTicks;
        }
        else if (_settle > 0)
        {
            // Repeat the resting values a few times, so one lost packet does not leave the others off.
            _settle--;
            mask = every;
        }

        if (writer.IsKeyframe || !_sentAny)
        {
            mask = every;
        }

        if (mask == 0)
        {
            return;
        }

        writer.WriteVarUInt(mask);
        for (var i = 0; i < _indices.Length; i++)
        {
            if ((mask & (1u << i)) == 0)
            {
                continue;
            }

            var value = Read(i);
            if (_types[i] == AnimatorParameterType.Float)
            {
                writer.WriteQuantized(value, FloatPrecision);
            }
            else
            {
                writer.WriteByte((byte)value);
            }

            _sent[i] = value;
        }

        _sentAny = true;
    }

    public void OnDeserialize(NetworkStreamReader reader)
    {
        var mask = reader.ReadVarUInt();
        if (_animator is null)
        {
            return;
        }

        if (!_receivedAny)
        {
            for (var i = 0; i < _indices.Length; i++)
            {
                _received[i] = Read(i);
                _appliedTriggers[i] = (byte)_received[i];
            }
        }

        Span<float> next = stackalloc float[_indices.Length];
        _received.CopyTo(next);
        for (var i = 0; i < _indices.Length; i++)
        {
            if ((mask & (1u << i)) != 0)
            {
                next[i] = _types[i] == AnimatorParameterType.Float ? reader.ReadQuantized(FloatPrecision) : reader.ReadByte();
            }
        }

        if (reader.Failed || (_indices.Length < 32 && mask >> _indices.Length != 0))
        {
            return;
        }

        var slot = _timeline.Push(reader.SentTime);
        if (slot < 0)
        {
            return;
        }

        next.CopyTo(_received);
        next.CopyTo(_values.AsSpan(slot * _indices.Length, _indices.Length));
        _receivedAny = true;
    }

    protected internal override void OnFrame()
    {
        if (_animator is null || _view is null || _view.IsMine || _timeline.Count == 0)
        {
            return;
        }

        var renderTime = World.Time.UnscaledTime - InterpolationDelay;
        if (renderTime < _timeline.TimeAt(0))
        {
            return;
        }

        _timeline.Locate(renderTime, out var older, out var alpha, out var beyond);
        var n = _indices.Length;
        var a = _values.AsSpan(_timeline.Slot(older) * n, n);
        var interpolate = beyond <= 0 && older + 1 < _timeline.Count;
        var b = interpolate ? _values.AsSpan(_timeline.Slot(older + 1) * n, n) : a;
        for (var i = 0; i < n; i++)
        {
            var index = _indices[i];
            if (index < 0)
            {
                continue;
            }

            switch (_types[i])
            {
                case AnimatorParameterType.Float:
                    _animator.SetFloat(index, a[i] + ((b[i] - a[i]) * alpha));
                    break;
                case AnimatorParameterType.Bool:
                    _animator.SetBool(index, a[i] != 0);
                    break;
                default:
                    var count = (byte)a[i];
                    if (count != _appliedTriggers[i])
                    {
                        _appliedTriggers[i] = count;
                        _animator.SetTrigger(index);
                    }

                    break;
            }
        }

        _timeline.DropBefore(renderTime);
    }

    private float Read(int i)
    {
        var index = _indices[i];
        if (index < 0)
        {
            return 0f;
        }

        return _types[i] switch
        {
            AnimatorParameterType.Float => _animator!.GetFloat(index),
            AnimatorParameterType.Bool => _animator!.GetBool(index) ? 1f : 0f,
            _ => _animator!.TriggerCount(index),
        };
    }

    protected internal override void OnReused() => ((ISyncReset)this).OnControlChanged();

    void ISyncReset.OnControlChanged()
    {
        _timeline.Clear();
        _sentAny = false;
        _receivedAny = false;
        _settle = 0;
    }
}
