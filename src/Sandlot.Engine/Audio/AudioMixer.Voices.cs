namespace Sandlot.Engine.Audio;

/// <summary>Voice slots: one-shots, stealing by audibility, stopping with a fade.</summary>
public sealed partial class AudioMixer
{
    internal void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale, float pitchScale, AudioListenerPose listener)
    {
        lock (_gate)
        {
            _listener = listener;
            AudioSpace.Hear(source, _listener, volumeScale, out var left, out var right, out _);
            var loudest = MathF.Max(left, right);
            if (loudest <= SilentGain)
            {
                return;
            }

            var slot = Acquire(source, clip, oneShot: true, loudest * source.Priority);
            if (slot >= 0)
            {
                Place(slot, source, clip, volumeScale, pitchScale, oneShot: true, fade: 1f);
            }
        }
    }

    /// <summary>
    /// A slot for a new sound of the given audibility: the oldest of this source's copies of the clip when it already
    /// plays it often enough, a free slot, or the least audible voice when that one matters less; else -1.
    /// </summary>
    private int Acquire(AudioSource source, AudioClip clip, bool oneShot, float audibility)
    {
        if (oneShot)
        {
            var copies = 0;
            var oldest = -1;
            for (var i = 0; i < _voices.Length; i++)
            {
                ref var v = ref _voices[i];
                if (v.Source == source && v.Clip == clip && v.OneShot)
                {
                    copies++;
                    if (oldest < 0 || v.Started < _voices[oldest].Started)
                    {
                        oldest = i;
                    }
                }
            }

            if (copies >= MaxInstancesPerClip)
            {
                return oldest;
            }
        }

        var free = -1;
        var victim = -1;
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Active)
            {
                // A slot still fading out what it held is taken last.
                if (free < 0 || (_voices[free].TailClip != null && v.TailClip == null))
                {
                    free = i;
                }

                continue;
            }

            if (victim < 0 || v.Audibility < _voices[victim].Audibility)
            {
                victim = i;
            }
        }

        if (free >= 0)
        {
            return free;
        }

        if (victim < 0 || _voices[victim].Audibility >= audibility)
        {
            return -1;
        }

        ref var lost = ref _voices[victim];
        if (!lost.OneShot && !lost.Stopping && lost.Source is { } owner)
        {
            // A source's own clip goes on in silence and comes back when a voice is free.
            owner.MainPosition = lost.Position;
            owner.MainVoiced = false;
        }

        return victim;
    }

    /// <summary>Starts a voice in a slot; what the slot played fades out under it.</summary>
    private void Place(int slot, AudioSource source, AudioClip clip, float volumeScale, float pitchScale, bool oneShot, float fade)
    {
        ref var v = ref _voices[slot];
        if (v.Active)
        {
            v.TailClip = v.Clip;
            v.TailPosition = v.Position;
            v.TailPitch = v.Pitch;
            v.TailLoop = v.Loop && !v.OneShot;
            v.TailLeft = v.Left * v.Fade;
            v.TailRight = v.Right * v.Fade;
            v.TailFade = 1f;
        }

        v.Source = source;
        v.Clip = clip;
        v.Position = 0;
        v.VolumeScale = volumeScale;
        v.PitchScale = float.IsFinite(pitchScale) ? Math.Clamp(pitchScale, 0.25f, 4f) : 1f;
        v.OneShot = oneShot;
        v.Started = ++_serial;
        v.Fade = fade;
        v.FadeRate = fade < 1f ? 1f / StartFadeSeconds : 0f;
        v.Filter = 0f;
        Targets(ref v);
        v.Left = v.TargetLeft;
        v.Right = v.TargetRight;
    }

    /// <summary>What the next block ramps to, read from the voice's source and the listener.</summary>
    private void Targets(ref AudioVoice v)
    {
        var source = v.Source!;
        AudioSpace.Hear(source, _listener, v.VolumeScale, out var left, out var right, out var cutoff);
        v.TargetLeft = left;
        v.TargetRight = right;
        v.Cutoff = cutoff;
        v.Pitch = source.Pitch * v.PitchScale;
        v.Channel = source.Channel;
        if (!v.OneShot)
        {
            v.Loop = source.Loop;
        }

        var remaining = v.OneShot && v.Clip!.SampleCount > 0 ? 1f - (float)(v.Position / v.Clip.SampleCount) : 1f;
        v.Audibility = MathF.Max(left, right) * source.Priority * (0.4f + (0.6f * Math.Clamp(remaining, 0f, 1f))) * (v.Stopping ? 0.1f * v.Fade : 1f);
    }

    private static void BeginStop(ref AudioVoice v, float seconds)
    {
        if (v.Active && !v.Stopping)
        {
            v.FadeRate = -1f / seconds;
            v.Audibility *= 0.1f;
        }
    }

    /// <summary>Ends the voice in a slot, leaving any fading tail to finish.</summary>
    private static void ClearMain(ref AudioVoice v)
    {
        var tail = v;
        v = default;
        v.TailClip = tail.TailClip;
        v.TailPosition = tail.TailPosition;
        v.TailPitch = tail.TailPitch;
        v.TailLoop = tail.TailLoop;
        v.TailLeft = tail.TailLeft;
        v.TailRight = tail.TailRight;
        v.TailFade = tail.TailFade;
    }

    private int FindMain(AudioSource source)
    {
        for (var i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Source == source && !v.OneShot && !v.Stopping)
            {
                return i;
            }
        }

        return -1;
    }
}
