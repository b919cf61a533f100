using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Animation;

/// <summary>
/// The animation controller: named float, bool and trigger parameters and a playback clock, with no clips.
/// Game code writes the parameters from its logic and reads them to pose procedural models.
/// A trigger stays set until the pose logic reads it with <see cref="ConsumeTrigger(string)"/> or it is reset.
/// Setting a parameter that was never declared declares it; templates declare theirs up front so that
/// every client knows the same list (the order matters to <c>AnimatorSync</c>).
/// </summary>
public sealed partial class Animator : Component
{
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private float[] _floats = new float[8];
    private float[] _velocities = new float[8];
    private bool[] _flags = new bool[8];
    private byte[] _triggerCounts = new byte[8];
    private float _speed = 1f;

    /// <summary>Playback speed multiplier; the playback clock advances by frame time times this.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>False after <see cref="StopPlayback"/>: the clock stands still and pose logic should hold the pose.</summary>
    public bool IsPlaying { get; private set; } = true;

    /// <summary>Scaled seconds of playback, advanced each frame while playing; pose logic uses it for cycles.</summary>
    public float PlaybackTime { get; private set; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>Counts every parameter write that changed a value; a cheap "anything new?" check.</summary>
    public int Version { get; private set; }

    public void StopPlayback() => IsPlaying = false;

    public void StartPlayback() => IsPlaying = true;

    protected internal override void OnFrame()
    {
        if (IsPlaying)
        {
            PlaybackTime += World.Time.DeltaTime * _speed;
        }
    }

    /// <summary>Index of a parameter, or -1; indexes let hot paths skip the name lookup.</summary>
    public int IndexOf(string name) => _byName.TryGetValue(name, out var index) ? index : -1;

    public bool HasParameter(string name) => _byName.ContainsKey(name);

    public int AddFloat(string name, float initial = 0f)
    {
        var index = Declare(name, AnimatorParameterType.Float);
        _floats[index] = initial;
        return index;
    }

    public int AddBool(string name, bool initial = false)
    {
        var index = Declare(name, AnimatorParameterType.Bool);
        _flags[index] = initial;
        return index;
    }

    public int AddTrigger(string name) => Declare(name, AnimatorParameterType.Trigger);

    private int Declare(string name, AnimatorParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_byName.TryGetValue(name, out var existing))
        {
            if (_parameters[existing].Type != type)
            {
                throw new InvalidOperationException($"Animator parameter \"{name}\" is a {_parameters[existing].Type}, not a {type}");
            }

            return existing;
        }

        var index = _parameters.Count;
        if (index == _floats.Length)
        {
            var size = index * 2;
            Array.Resize(ref _floats, size);
            Array.Resize(ref _velocities, size);
            Array.Resize(ref _flags, size);
            Array.Resize(ref _triggerCounts, size);
        }

        _parameters.Add(new AnimatorParameter(name, type, index));
        _byName[name] = index;
        return index;
    }

    private int Resolve(string name, AnimatorParameterType type) =>
        _byName.TryGetValue(name, out var index) && _parameters[index].Type == type ? index : Declare(name, type);

    private bool Check(int index, AnimatorParameterType type) =>
        (uint)index < (uint)_parameters.Count && _parameters[index].Type == type;
}
