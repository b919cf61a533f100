namespace Sandlot.Engine.Audio;

/// <summary>One clip playing on a source: where it is in the clip, and whether it is the source's own clip or a one-shot.</summary>
internal struct AudioVoice
{
    public AudioSource? Source;
    public AudioClip? Clip;
    public double Position;
    public float VolumeScale;
    public bool OneShot;
    public long Started;

    public readonly bool Active => Source != null;
}
