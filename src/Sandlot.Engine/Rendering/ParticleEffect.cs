using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Rendering;

/// <summary>
/// A particle system simulated in the engine each frame (so it runs headless): bursts and a continuous rate,
/// a random lifetime, speed and size, size and colour changing over each particle's life, gravity, and a cone of
/// directions around the object's forward axis. Particles live in world space once emitted.
/// </summary>
public sealed partial class ParticleEffect : Component, ISceneSlot
{
    private const float Gravity = 9.81f;

    private readonly List<ParticleBurst> _bursts = [];
    private readonly List<ParticleEffect> _together = [];
    private Particle[] _particles = [];
    private int _count;
    private int _sceneSlot = -1;
    private float _playTime;
    private float _emitDebt;
    private int _nextBurst;

    /// <summary>Seconds of one cycle; bursts and continuous emission run within it.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Starts a new cycle when one ends, instead of stopping emission.</summary>
    public bool Loop { get; set; }

    /// <summary>Particles emitted per second while playing.</summary>
    public float RatePerSecond { get; set; }

    public IList<ParticleBurst> Bursts => _bursts;

    /// <summary>Other effects that start whenever this one is played (the layers of one blast).</summary>
    public IList<ParticleEffect> Together => _together;

    public float MinLifetime { get; set; } = 1f;

    public float MaxLifetime { get; set; } = 1f;

    public float MinSpeed { get; set; } = 1f;

    public float MaxSpeed { get; set; } = 1f;

    public float MinSize { get; set; } = 0.2f;

    public float MaxSize { get; set; } = 0.2f;

    /// <summary>Size at the end of life as a multiple of the size at birth; the size moves linearly between them.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Multiple of the world's gravity (9.81 down); negative makes smoke rise.</summary>
    public float GravityScale { get; set; }

    /// <summary>Speed lost per second as a fraction, 0 keeps it.</summary>
    public float Drag { get; set; }

    /// <summary>Half-angle in degrees of the cone of start directions around forward; 180 throws in every direction.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Radius of the sphere around the object that particles start in.</summary>
    public float StartRadius { get; set; }

    public int MaxParticles { get; set; } = 1000;

    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Destroys the object once the effect has stopped and its last particle has died (impacts, explosions).</summary>
    public bool DestroyWhenFinished { get; set; }

    /// <summary>Adds its light to what lies behind instead of covering it: fire, flashes and sparks glow, smoke does not.</summary>
    public bool Additive { get; set; }

    /// <summary>Draws from the scene's effects random source instead of the world's, so the effect never shifts what play draws next.</summary>
    public bool CosmeticRandom { get; set; }

    /// <summary>Counts the starts of a cycle by <see cref="Play"/>, so a light can start with the effect.</summary>
    public int PlayCount { get; private set; }

    /// <summary>True while emitting.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while emitting or while particles are still alive.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    int ISceneSlot.SceneSlot { get => _sceneSlot; set => _sceneSlot = value; }

    /// <summary>Starts a fresh cycle (bursts run again from the start).</summary>
    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
        _playTime = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
        SortBursts();
        EmitDueBursts();
        for (var i = 0; i < _together.Count; i++)
        {
            if (_together[i] != this)
            {
                _together[i].Play();
            }
        }
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> removes them now.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
        {
            _count = 0;
        }
    }

    public void Clear() => _count = 0;

    protected internal override void OnEnabled()
    {
        World.Rendering.Add(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisabled()
    {
        World.Rendering.Remove(this);
        IsPlaying = false;
        _count = 0;
    }

    protected internal override void OnDestroyed()
    {
        _count = 0;
        ReturnParticles();
    }

    protected internal override void OnFrame()
    {
        var dt = World.Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        Simulate(dt);
        if (IsPlaying)
        {
            Advance(dt);
        }

        if (DestroyWhenFinished && !IsAlive && !SceneObject.DestroyRequested)
        {
            World.Destroy(SceneObject);
        }
    }

    private void Advance(float dt)
    {
        var cycle = MathF.Max(Duration, 1e-3f);
        var remaining = dt;
        while (remaining > 0f && IsPlaying)
        {
            var step = MathF.Min(remaining, cycle - _playTime);
            _emitDebt += RatePerSecond * step;
            var whole = (int)_emitDebt;
            if (whole > 0)
            {
                _emitDebt -= whole;
                Emit(whole);
            }

            _playTime += step;
            remaining -= step;
            EmitDueBursts();
            if (_playTime >= cycle - 1e-6f)
            {
                if (Loop)
                {
                    _playTime = 0f;
                    _nextBurst = 0;
                    EmitDueBursts();
                }
                else
                {
                    IsPlaying = false;
                }
            }
        }
    }

    private void EmitDueBursts()
    {
        while (_nextBurst < _bursts.Count && _bursts[_nextBurst].Time <= _playTime + 1e-6f)
        {
            Emit(_bursts[_nextBurst].Count);
            _nextBurst++;
        }
    }

    private void SortBursts()
    {
        // Insertion sort: a handful of bursts, and no allocation.
        for (var i = 1; i < _bursts.Count; i++)
        {
            var item = _bursts[i];
            var j = i - 1;
            while (j >= 0 && _bursts[j].Time > item.Time)
            {
                _bursts[j + 1] = _bursts[j];
                j--;
            }

            _bursts[j + 1] = item;
        }
    }
}
