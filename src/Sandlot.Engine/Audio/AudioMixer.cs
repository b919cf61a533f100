using System.Numerics;

namespace Sandlot.Engine.Audio;

/// <summary>
/// Mixes the voices of every audio source into interleaved stereo. The audio device (or, without one, the main loop
/// at the frame rate) pulls from it on the game thread, so sources are read without locks. At most
/// <see cref="MaxVoices"/> play at once; beyond that the oldest one-shot gives way.
/// </summary>
public sealed class AudioMixer
{
    public const int MaxVoices = 64;

    private readonly AudioVoice[] _voices = new AudioVoice[MaxVoices];
    private long _serial;
    private float _masterVolume = 1f;
    private float _effectsVolume = 1f;
    private float _musicVolume = 1f;

    /// <summary>0..1, applied to everything.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Volume(value);
    }

    /// <summary>0..1, applied to the sources of <see cref="AudioChannel.Effects"/> on top of the master volume.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Volume(value);
    }

    /// <summary>0..1, applied to the sources of <see cref="AudioChannel.Music"/> on top of the master volume.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Volume(value);
    }

    /// <summary>The master volume times the volume of the source's channel.</summary>
    public float VolumeOf(AudioSource source) =>
        _masterVolume * (source.Channel == AudioChannel.Music ? _musicVolume : _effectsVolume);

    public int ActiveVoiceCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _voices.Length; i++)
            {
                n += _voices[i].Active ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Adds <c>stereo.Length / 2</c> frames of sound to <paramref name="stereo"/> (left, right, left, ...) and advances every voice.</summary>
    public void Mix(Span<float> stereo, int sampleRate, AudioListenerPose listener)
    {
        var frames = stereo.Length / 2;
        for (var v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (!voice.Active)
            {
                continue;
            }

            var source = voice.Source!;
            var clip = voice.Clip!;
            GainsFor(source, listener, voice.VolumeScale * VolumeOf(source), out var left, out var right);
            var step = (double)clip.SampleRate / sampleRate * source.Pitch;
            var loop = !voice.OneShot && source.Loop;
            var samples = clip.Samples;
            var count = samples.Length;
            var position = voice.Position;
            for (var f = 0; f < frames; f++)
            {
                if (position >= count)
                {
                    if (!loop || count == 0)
                    {
                        voice = default;
                        break;
                    }

                    position %= count;
                }

                var i = (int)position;
                var frac = (float)(position - i);
                var next = i + 1 < count ? samples[i + 1] : (loop ? samples[0] : 0f);
                var sample = samples[i] + ((next - samples[i]) * frac);
                stereo[f * 2] += sample * left;
                stereo[(f * 2) + 1] += sample * right;
                position += step;
            }

            if (voice.Active)
            {
                // A clip that has just played its last sample ends now, not at the next mix.
                voice.Position = position;
                if (position >= count && !loop)
                {
                    voice = default;
                }
            }
        }

        for (var i = 0; i < frames * 2; i++)
        {
            stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
        }
    }

    /// <summary>The left and right gains of a source as heard by the listener.</summary>
    public static void GainsFor(AudioSource source, AudioListenerPose listener, float scale, out float left, out float right)
    {
        var gain = source.Volume * scale;
        var blend = Math.Clamp(source.SpatialBlend, 0f, 1f);
        left = gain;
        right = gain;
        if (blend <= 0f || !listener.Present)
        {
            return;
        }

        var offset = source.Transform.Position - listener.Position;
        var distance = offset.Length();
        var falloff = AudioFalloff.Gain(distance, source.MinDistance, source.MaxDistance);
        var pan = distance > 1e-4f ? Vector3.Dot(offset / distance, listener.Right) * blend : 0f;
        var spatial = 1f + ((falloff - 1f) * blend);
        left = gain * spatial * MathF.Min(1f, 1f - pan);
        right = gain * spatial * MathF.Min(1f, 1f + pan);
    }

    private static float Volume(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;

    public bool IsPlaying(AudioSource source) => FindMain(source) >= 0;

    public float PlaybackTime(AudioSource source)
    {
        var i = FindMain(source);
        return i < 0 ? 0f : (float)(_voices[i].Position / _voices[i].Clip!.SampleRate);
    }

    internal void Start(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        var slot = oneShot ? -1 : FindMain(source);
        if (slot < 0)
        {
            slot = FreeSlot();
        }

        _voices[slot] = new AudioVoice
        {
            Source = source,
            Clip = clip,
            Position = 0,
            VolumeScale = volumeScale,
            OneShot = oneShot,
            Started = ++_serial,
        };
    }

    internal void StopMain(AudioSource source)
    {
        var i = FindMain(source);
        if (i >= 0)
        {
            _voices[i] = default;
        }
    }

    internal void StopAll(AudioSource source)
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Source == source)
            {
                _voices[i] = default;
            }
        }
    }

    public void StopEverything() => Array.Clear(_voices);

    private int FindMain(AudioSource source)
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Source == source && !_voices[i].OneShot)
            {
                return i;
            }
        }

        return -1;
    }

    private int FreeSlot()
    {
        var oldest = -1;
        for (var i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].Active)
            {
                return i;
            }

            if (_voices[i].OneShot && (oldest < 0 || _voices[i].Started < _voices[oldest].Started))
            {
                oldest = i;
            }
        }

        if (oldest >= 0)
        {
            return oldest;
        }

        // Every voice is a source's own clip: the oldest of those gives way.
        oldest = 0;
        for (var i = 1; i < _voices.Length; i++)
        {
            if (_voices[i].Started < _voices[oldest].Started)
            {
                oldest = i;
            }
        }

        return oldest;
    }
}
