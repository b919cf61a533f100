using Sandlot.Engine.Audio;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Effects;

/// <summary>
/// Marks an effect object that an <see cref="EffectPool"/> hands out again: once every particle effect in it has
/// finished and its sounds have had their length, the object is switched off instead of destroyed, ready for the
/// next use. Sounds are timed by their clips' lengths, not asked of the mixer, so a world with no sound device
/// (a headless client) frees its copies just the same. A copy with an <see cref="IParkedEffect"/> is left on: that
/// component frees it.
/// </summary>
public sealed class PooledEffect : Component
{
    private readonly List<ParticleEffect> _effects = new(4);
    private float _soundLength;
    private float _soundsEndAt;
    private bool _gathered;

    /// <summary>The component that frees this copy itself, if any.</summary>
    internal IParkedEffect? Parked { get; private set; }

    /// <summary>Collects the object's effects and sounds and stops them destroying the object themselves.</summary>
    internal void Gather()
    {
        _effects.Clear();
        _soundLength = 0f;
        Parked = null;
        Collect(SceneObject.Transform);
        _gathered = true;
        _soundsEndAt = World.Time.Time + _soundLength;
    }

    private void Collect(Transform transform)
    {
        var components = transform.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case ParticleEffect effect:
                    effect.DestroyWhenFinished = false;
                    ParticleReserve.Take(effect);
                    _effects.Add(effect);
                    break;
                case AudioSource { PlayOnEnable: true, Clip: { } clip } sound:
                    _soundLength = MathF.Max(_soundLength, clip.Length / MathF.Max(sound.Pitch, 0.01f));
                    break;
                case IParkedEffect parked when transform == SceneObject.Transform:
                    Parked = parked;
                    break;
            }
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            Collect(transform.GetChild(i));
        }
    }

    /// <summary>True while any of its particles live or its sounds have not had their length.</summary>
    public bool IsBusy
    {
        get
        {
            for (var i = 0; i < _effects.Count; i++)
            {
                if (_effects[i].IsAlive)
                {
                    return true;
                }
            }

            return World.Time.Time < _soundsEndAt;
        }
    }

    protected internal override void OnEnabled() => _soundsEndAt = World.Time.Time + _soundLength;

    protected internal override void OnAfterFrame()
    {
        if (_gathered && Parked == null && !IsBusy)
        {
            SceneObject.SetActive(false);
        }
    }
}
