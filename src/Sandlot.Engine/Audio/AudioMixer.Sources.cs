namespace Sandlot.Engine.Audio;

/// <summary>The game-thread side: reading the sources into the voices, and each source's own clip.</summary>
public sealed partial class AudioMixer
{
    /// <summary>Reads every playing source (volume, pitch, position) for the listener. Game thread only.</summary>
    public void Update(AudioListenerPose listener)
    {
        lock (_gate)
        {
            _listener = listener;
            var frames = _framesSinceUpdate;
            _framesSinceUpdate = 0;
            for (var i = 0; i < _voices.Length; i++)
            {
                ref var v = ref _voices[i];
                if (v.Active)
                {
                    Targets(ref v);
                }
            }

            for (var j = _sources.Count - 1; j >= 0; j--)
            {
                UpdateMain(_sources[j], j, frames);
            }
        }
    }

    public bool IsPlaying(AudioSource source)
    {
        lock (_gate)
        {
            if (!source.MainPlaying || source.MainClip == null)
            {
                return false;
            }

            if (FindMain(source) >= 0)
            {
                return true;
            }

            if (source.MainVoiced)
            {
                // Its voice played to the end since the last update.
                source.MainPlaying = false;
                return false;
            }

            return source.Loop || VirtualPosition(source) < source.MainClip.SampleCount;
        }
    }

    /// <summary>Where a clip without a voice is, counting what was mixed since the last update.</summary>
    private double VirtualPosition(AudioSource source)
    {
        var clip = source.MainClip!;
        var position = source.MainPosition + (_framesSinceUpdate * ((double)clip.SampleRate / _lastRate * source.Pitch));
        return source.Loop && clip.SampleCount > 0 ? position % clip.SampleCount : position;
    }

    /// <summary>How many voices play the clip now (for tests and diagnostics).</summary>
    public int VoicesPlaying(AudioClip clip)
    {
        lock (_gate)
        {
            var n = 0;
            for (var i = 0; i < _voices.Length; i++)
            {
                n += _voices[i].Clip == clip && !_voices[i].Stopping ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Whether the source's own clip holds a voice now (a silent or crowded-out one does not).</summary>
    public bool HasVoice(AudioSource source)
    {
        lock (_gate)
        {
            return FindMain(source) >= 0;
        }
    }

    public float PlaybackTime(AudioSource source)
    {
        lock (_gate)
        {
            if (!source.MainPlaying || source.MainClip == null)
            {
                return 0f;
            }

            var i = FindMain(source);
            var position = i >= 0 ? _voices[i].Position : VirtualPosition(source);
            return (float)(position / source.MainClip.SampleRate);
        }
    }

    internal void PlayMain(AudioSource source, AudioClip clip, AudioListenerPose listener)
    {
        lock (_gate)
        {
            _listener = listener;
            var old = FindMain(source);
            if (old >= 0)
            {
                BeginStop(ref _voices[old], StealFadeSeconds);
            }

            source.MainClip = clip;
            source.MainPlaying = true;
            source.MainVoiced = false;
            source.MainPosition = 0;
            if (!source.MainRegistered)
            {
                source.MainRegistered = true;
                _sources.Add(source);
            }

            // A loop fades in; a clip that plays once starts on its first sample, as it was made to.
            TryVoice(source, fadeIn: source.Loop);
        }
    }

    internal void StopMain(AudioSource source)
    {
        lock (_gate)
        {
            source.MainPlaying = false;
            source.MainVoiced = false;
            var i = FindMain(source);
            if (i >= 0)
            {
                BeginStop(ref _voices[i], StopFadeSeconds);
            }
        }
    }

    /// <summary>Fades out everything a source plays (it was disabled or destroyed).</summary>
    internal void StopAll(AudioSource source)
    {
        lock (_gate)
        {
            source.MainPlaying = false;
            source.MainVoiced = false;
            for (var i = 0; i < _voices.Length; i++)
            {
                if (_voices[i].Source == source)
                {
                    BeginStop(ref _voices[i], StealFadeSeconds);
                }
            }
        }
    }

    private void UpdateMain(AudioSource source, int index, long frames)
    {
        if (!source.MainPlaying || source.MainClip == null)
        {
            Unregister(source, index);
            return;
        }

        var slot = FindMain(source);
        if (slot >= 0)
        {
            ref var v = ref _voices[slot];
            // A silent clip lets its voice go and goes on counting its place, so it comes back where it would be.
            if (MathF.Max(MathF.Max(v.TargetLeft, v.TargetRight), MathF.Max(v.Left, v.Right)) <= SilentGain)
            {
                source.MainPosition = v.Position;
                source.MainVoiced = false;
                ClearMain(ref v);
            }

            return;
        }

        if (source.MainVoiced)
        {
            // Played to its end.
            source.MainPlaying = false;
            source.MainVoiced = false;
            Unregister(source, index);
            return;
        }

        var clip = source.MainClip;
        var count = clip.SampleCount;
        source.MainPosition += frames * ((double)clip.SampleRate / _lastRate * source.Pitch);
        if (source.MainPosition >= count)
        {
            if (!source.Loop || count == 0)
            {
                source.MainPlaying = false;
                Unregister(source, index);
                return;
            }

            source.MainPosition %= count;
        }

        TryVoice(source, fadeIn: true);
    }

    private void Unregister(AudioSource source, int index)
    {
        source.MainRegistered = false;
        var last = _sources.Count - 1;
        _sources[index] = _sources[last];
        _sources.RemoveAt(last);
    }

    /// <summary>Gives a source's own clip a voice when it is heard and one can be had.</summary>
    private void TryVoice(AudioSource source, bool fadeIn)
    {
        if (!source.IsActiveAndEnabled)
        {
            return;
        }

        AudioSpace.Hear(source, _listener, 1f, out var left, out var right, out _);
        var loudest = MathF.Max(left, right);
        if (loudest <= SilentGain)
        {
            return;
        }

        // A clip coming back must clearly matter more than the one it would push out, or two would take turns.
        var slot = Acquire(source, source.MainClip!, oneShot: false, loudest * source.Priority * (fadeIn ? 0.67f : 1f));
        if (slot < 0)
        {
            return;
        }

        Place(slot, source, source.MainClip!, 1f, 1f, oneShot: false, fadeIn ? 0f : 1f);
        _voices[slot].Position = source.MainPosition;
        source.MainVoiced = true;
    }
}
