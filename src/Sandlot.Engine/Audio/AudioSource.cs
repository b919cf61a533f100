using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Audio;

/// <summary>
/// Plays clips at its object's position. <see cref="Play"/> runs the source's own clip (one at a time, looping if asked;
/// a loop fades in and <see cref="Stop"/> fades it out); <see cref="PlayOneShot"/> layers extra clips that play to their
/// end. Volume, pitch and position are read once a frame, and the mixer glides to them; a disabled source falls silent
/// within a few milliseconds.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _priority = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed; 2 plays an octave higher and twice as fast. At least 0.01.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 8f) : 1f;
    }

    /// <summary>How much this source's sounds matter when voices run short, times their loudness (1 is usual).</summary>
    public float Priority
    {
        get => _priority;
        set => _priority = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    public bool Loop { get; set; }

    /// <summary>The mixer's volume control this source follows, beside the master volume.</summary>
    public AudioChannel Channel { get; set; } = AudioChannel.Effects;

    /// <summary>Starts the clip when the source starts running.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>0 plays the same everywhere (UI, music); 1 fades with distance and pans towards the source.</summary>
    public float SpatialBlend { get; set; } = 1f;

    /// <summary>Full volume up to this distance from the listener.</summary>
    public float MinDistance { get; set; } = 2f;

    /// <summary>Silent beyond this distance from the listener.</summary>
    public float MaxDistance { get; set; } = 300f;

    /// <summary>True while the source's own clip plays (also while it is silent and holds no voice).</summary>
    public bool IsPlaying => World.Audio.Mixer.IsPlaying(this);

    /// <summary>Seconds into the source's own clip.</summary>
    public float Time => World.Audio.Mixer.PlaybackTime(this);

    // The playback of the source's own clip, kept here so that it goes on while the clip holds no voice.
    internal AudioClip? MainClip;
    internal bool MainPlaying;
    internal bool MainRegistered;
    internal bool MainVoiced;
    internal double MainPosition;

    /// <summary>Starts the clip from its beginning (replacing the one playing).</summary>
    public void Play()
    {
        if (Clip == null)
        {
            World.Log.Warning($"Audio source on \"{Name}\" has no clip to play");
            return;
        }

        if (IsActiveAndEnabled)
        {
            World.Audio.Mixer.PlayMain(this, Clip, World.Audio.Listener);
        }
    }

    /// <summary>Starts the clip as a loop unless this clip already loops here; for sounds held as long as a button is.</summary>
    public void PlayLoop(AudioClip clip)
    {
        if (Clip == clip && Loop && IsPlaying)
        {
            return;
        }

        Clip = clip;
        Loop = true;
        Play();
    }

    /// <summary>Fades the source's own clip out.</summary>
    public void Stop() => World.Audio.Mixer.StopMain(this);

    /// <summary>
    /// Plays a clip once over whatever plays, at <paramref name="volumeScale"/> times the source's volume and
    /// <paramref name="pitchScale"/> times its pitch.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f, float pitchScale = 1f)
    {
        if (clip == null)
        {
            World.Log.Warning($"Audio source on \"{Name}\" was asked to play no clip");
            return;
        }

        if (IsActiveAndEnabled)
        {
            World.Audio.Mixer.PlayOneShot(this, clip, volumeScale, pitchScale, World.Audio.Listener);
        }
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable && Clip != null)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => World.Audio.Mixer.StopAll(this);

    private (AudioClip? Clip, float Volume, float Pitch, bool Loop) _built = (null, 1f, 1f, false);

    protected internal override void OnRecordedForReuse() => _built = (Clip, _volume, _pitch, Loop);

    // A reused copy sounds as built: what play set (a looping hum, a louder engine) goes.
    protected internal override void OnReused() => (Clip, _volume, _pitch, Loop) = _built;
}
