namespace Sandlot.Engine.Time;

/// <summary>
/// One world's clock. Frame time is scaled by <see cref="TimeScale"/>; physics steps run at a fixed
/// <see cref="FixedDeltaTime"/> from an accumulator, at most <see cref="MaxStepsPerFrame"/> per frame,
/// and stop while the scale is 0.
/// </summary>
public sealed class GameTime
{
    private double _accumulator;
    private double _time;
    private double _unscaledTime;
    private double _fixedTime;
    private float _timeScale = 1f;

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Physics steps one frame may run; time beyond them is dropped so a slow frame cannot snowball.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>The longest frame the scaled clock accepts.</summary>
    public float MaxDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled seconds since the last frame; inside a physics step, the fixed step length.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds since the last frame, wherever it is read.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public float Time => (float)_time;

    public double TimeAsDouble => _time;

    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>Inside a physics step, the time at which it began; between steps, when the next one begins.</summary>
    public float FixedTime => (float)_fixedTime;

    public int FrameCount { get; private set; }

    /// <summary>Physics steps completed since the world started; <see cref="FixedTime"/> is this many steps, counted exactly.</summary>
    public long FixedStepCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>How far the accumulator is into the next physics step, 0..1, for drawing bodies between steps.</summary>
    public float StepInterpolation => FixedDeltaTime <= 0f ? 0f : (float)Math.Clamp(_accumulator / FixedDeltaTime, 0d, 1d);

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    internal void BeginFrame(float deltaTime)
    {
        FrameCount++;
        var unscaled = float.IsFinite(deltaTime) ? Math.Clamp(deltaTime, 0f, MaxDeltaTime) : 0f;
        UnscaledDeltaTime = unscaled;
        FrameDeltaTime = unscaled * _timeScale;
        _unscaledTime += unscaled;
        _time += FrameDeltaTime;
        _accumulator += FrameDeltaTime;
    }

    /// <summary>How many physics steps this frame runs; consumes them from the accumulator.</summary>
    internal int TakeSteps()
    {
        if (FixedDeltaTime <= 0f)
        {
            return 0;
        }

        var steps = 0;
        // A tiny tolerance keeps 0.02 s frames at exactly one step despite rounding.
        while (_accumulator + 1e-7 >= FixedDeltaTime && steps < MaxStepsPerFrame)
        {
            _accumulator -= FixedDeltaTime;
            steps++;
        }

        if (steps == MaxStepsPerFrame && _accumulator >= FixedDeltaTime)
        {
            _accumulator %= FixedDeltaTime;
        }

        if (_accumulator < 0)
        {
            _accumulator = 0;
        }

        return steps;
    }

    internal void BeginStep() => InPhysicsStep = true;

    internal void EndStep()
    {
        InPhysicsStep = false;
        _fixedTime += FixedDeltaTime;
        FixedStepCount++;
    }
}
