namespace Sandlot.Engine.Audio;

/// <summary>
/// Mixes the voices of every audio source into interleaved stereo. The game thread calls <see cref="Update"/> once a frame
/// to read the sources (volume, pitch, position) into the voices; <see cref="Render"/> may then run on the audio device's
/// own thread, as it reads only the voices. At most <see cref="MaxVoices"/> sound at once: a new sound takes the slot of
/// the least audible one (by loudness at the ears times priority) with a short fade, or is dropped when every voice
/// matters more. A source's own clip (engines, wind, the flame thrower) keeps its place while silent or out of voices and
/// takes a voice back when it is heard again. The master bus ends in a limiter, not a clamp.
/// </summary>
public sealed partial class AudioMixer
{
    public const int MaxVoices = 24;

    /// <summary>One source plays the same clip at most this many times at once; a fourth shot replaces the oldest.</summary>
    public const int MaxInstancesPerClip = 3;

    /// <summary>Below this gain (-60 dB) a voice is silent: it is not counted and a source's own clip lets its voice go.</summary>
    public const float SilentGain = 0.001f;

    /// <summary>Fade of a voice that is stopped or stolen, and of a source's own clip as it starts or comes back.</summary>
    public const float StopFadeSeconds = 0.012f;
    public const float StealFadeSeconds = 0.005f;
    public const float StartFadeSeconds = 0.008f;

    private readonly object _gate = new();
    private readonly AudioVoice[] _voices = new AudioVoice[MaxVoices];
    private readonly List<AudioSource> _sources = new(256);
    private readonly MasterLimiter _limiter = new();
    private AudioListenerPose _listener = AudioListenerPose.None;
    private long _serial;
    private long _framesSinceUpdate;
    private int _lastRate = 44100;
    private float _masterVolume = 1f;
    private float _effectsVolume = 1f;
    private float _musicVolume = 1f;

    /// <summary>0..1, applied to everything.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Volume01(value);
    }

    /// <summary>0..1, applied to the sources of <see cref="AudioChannel.Effects"/> on top of the master volume.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Volume01(value);
    }

    /// <summary>0..1, applied to the sources of <see cref="AudioChannel.Music"/> on top of the master volume.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Volume01(value);
    }

    /// <summary>The master volume times the volume of the source's channel (mute aside).</summary>
    public float VolumeOf(AudioSource source) =>
        _masterVolume * (source.Channel == AudioChannel.Music ? _musicVolume : _effectsVolume);

    /// <summary>Silences the output without losing the volumes; playback goes on.</summary>
    public bool Muted { get; set; }

    public MasterLimiter Limiter => _limiter;

    /// <summary>Voices that are heard now (a voice at or under <see cref="SilentGain"/> does not count).</summary>
    public int ActiveVoiceCount
    {
        get
        {
            lock (_gate)
            {
                var n = 0;
                for (var i = 0; i < _voices.Length; i++)
                {
                    ref var v = ref _voices[i];
                    n += v.Active && MathF.Max(MathF.Max(v.Left, v.Right), MathF.Max(v.TargetLeft, v.TargetRight)) * v.Fade > SilentGain ? 1 : 0;
                }

                return n;
            }
        }
    }

    /// <summary>Slots holding a voice, heard or not (a stopping one included).</summary>
    public int UsedVoiceCount
    {
        get
        {
            lock (_gate)
            {
                var n = 0;
                for (var i = 0; i < _voices.Length; i++)
                {
                    n += _voices[i].Active || _voices[i].TailClip != null ? 1 : 0;
                }

                return n;
            }
        }
    }

    /// <summary>Updates and renders in one go, for callers on the game thread (tests, a program without a device).</summary>
    public void Mix(Span<float> stereo, int sampleRate, AudioListenerPose listener)
    {
        Update(listener);
        Render(stereo, sampleRate);
    }

    public void StopEverything()
    {
        lock (_gate)
        {
            Array.Clear(_voices);
            for (var i = 0; i < _sources.Count; i++)
            {
                _sources[i].MainPlaying = false;
                _sources[i].MainRegistered = false;
            }

            _sources.Clear();
        }
    }

    private static float Volume01(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
}
