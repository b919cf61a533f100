namespace Sandlot.Engine.Audio;

/// <summary>
/// One clip playing in a mixer slot. The game thread writes the targets (gains, pitch, filter) on each update; the
/// mixing side only reads those and moves the playback on, so it never touches a source or a transform.
/// </summary>
internal struct AudioVoice
{
    public AudioSource? Source;
    public AudioClip? Clip;
    public double Position;
    public float VolumeScale;
    public float PitchScale;
    public bool OneShot;
    public bool Loop;
    public long Started;
    public AudioChannel Channel;

    /// <summary>The gains in use and the ones the next block ramps to, so volume and panning changes never click.</summary>
    public float Left;
    public float Right;
    public float TargetLeft;
    public float TargetRight;
    public float Pitch;

    /// <summary>One-pole low-pass coefficient for distance and for sounds behind the listener (1 is open).</summary>
    public float Cutoff;
    public float Filter;

    /// <summary>Start and stop envelope; a negative rate ends the voice when it reaches 0.</summary>
    public float Fade;
    public float FadeRate;

    /// <summary>How much the voice matters now: loudness at the ears times priority; the quietest gives way.</summary>
    public float Audibility;

    // What the slot played before it was taken over: it fades out over a few milliseconds under the new sound.
    public AudioClip? TailClip;
    public double TailPosition;
    public float TailPitch;
    public bool TailLoop;
    public float TailLeft;
    public float TailRight;
    public float TailFade;

    public readonly bool Active => Clip != null;

    public readonly bool Stopping => FadeRate < 0f;
}
