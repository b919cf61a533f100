/*
 * Adds the sound of each voice slot to the caller's buffer and carries the playback state to the
 * next block. Render holds the same lock as Update and the play and stop calls, so slots can't
 * change hands mid-block. A slot may hold both a sound and the fading tail of the one it replaced,
 * so the two are rendered separately. RenderVoice clears a slot whose sound has ended; UpdateMain
 * later finds the source voiced but without a slot and takes its clip as finished.
 */
namespace Sandlot.Engine.Audio;

/// <summary>The mixing side: reads only the voices, so the audio device's thread may run it.</summary>
public sealed partial class AudioMixer
{
    /// <summary>
    /// Adds <c>stereo.Length / 2</c> frames of sound to <paramref name="stereo"/> (left, right, left, ...), moves every
    /// voice on, and limits the result. Safe to call from the audio device's thread; allocates nothing.
    /// </summary>
    public void Render(Span<float> stereo, int sampleRate)
    {
        var frames = stereo.Length / 2;
        if (frames == 0 || sampleRate <= 0)
        {
            return;
        }

        lock (_gate)
        {
            _lastRate = sampleRate;
            // UpdateMain and VirtualPosition use this count with the rate above to move on clips
            // that hold no voice.
            _framesSinceUpdate += frames;
            // Muting only zeroes the gain; voices still advance, so unmuting resumes mid-sound.
            var master = Muted ? 0f : _masterVolume;
            for (var i = 0; i < _voices.Length; i++)
            {
                ref var v = ref _voices[i];
                var bus = master * (v.Channel == AudioChannel.Music ? _musicVolume : _effectsVolume);
                if (v.TailClip != null)
                {
                    RenderTail(ref v, stereo, frames, sampleRate, bus);
                }

                if (v.Active)
                {
                    RenderVoice(ref v, stereo, frames, sampleRate, bus);
                }
            }

            _limiter.Process(stereo, sampleRate);
        }

        for (var i = 0; i < frames * 2; i++)
        {
            stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
        }
    }

    private static void RenderVoice(ref AudioVoice v, Span<float> stereo, int frames, int rate, float bus)
    {
        var samples = v.Clip!.Samples;
        var count = samples.Length;
        var loop = v.Loop && !v.OneShot;
        // Clip samples per output frame: a 22050 Hz clip at pitch 2 on a 44100 Hz device steps by
        // 1.
        var step = (double)v.Clip.SampleRate / rate * v.Pitch;
        var inv = 1f / frames;
        var l = v.Left;
        var r = v.Right;
        // Gains ramp evenly across the block, so a change from Update makes no audible step: 0.2
        // to 0.6 over 400 frames adds 0.001 a frame.
        var dl = (v.TargetLeft - l) * inv;
        var dr = (v.TargetRight - r) * inv;
        var a = AudioSpace.Coefficient(v.Cutoff, rate);
        var y = v.Filter;
        var fade = v.Fade;
        var fadeStep = v.FadeRate / rate;
        var position = v.Position;
        var ended = count == 0;
        for (var f = 0; f < frames && !ended; f++)
        {
            if (position >= count)
            {
                if (!loop)
                {
                    ended = true;
                    break;
                }

                // The remainder keeps the overshoot, so the loop stays in time: 1000.5 in a
                // 1000-sample clip becomes 0.5.
                position %= count;
            }

            var i = (int)position;
            var frac = (float)(position - i);
            var s0 = samples[i];
            // The last sample blends into the first when looping, otherwise into silence.
            var s1 = i + 1 < count ? samples[i + 1] : (loop ? samples[0] : 0f);
            y += a * (s0 + ((s1 - s0) * frac) - y);
            if (fadeStep != 0f)
            {
                fade += fadeStep;
                if (fade >= 1f)
                {
                    fade = 1f;
                    fadeStep = 0f;
                }
                else if (fade <= 0f)
                {
                    ended = true;
                    break;
                }
            }

            l += dl;
            r += dr;
            var g = fade * bus;
            stereo[f * 2] += y * l * g;
            stereo[(f * 2) + 1] += y * r * g;
            position += step;
        }

        // The second test frees a slot whose clip ran out on the block's last frame.
        if (ended || (!loop && position >= count))
        {
            ClearMain(ref v);
            return;
        }

        v.Position = position;
        // Storing the target itself keeps rounding in the ramp from building up.
        v.Left = v.TargetLeft;
        v.Right = v.TargetRight;
        v.Filter = y;
        v.Fade = fade;
        // Kept per second, so the next block may use another rate; a finished fade-in stores 0.
        v.FadeRate = fadeStep * rate;
    }

    private static void RenderTail(ref AudioVoice v, Span<float> stereo, int frames, int rate, float bus)
    {
        var samples = v.TailClip!.Samples;
        var count = samples.Length;
        var step = (double)v.TailClip.SampleRate / rate * v.TailPitch;
        // The tail lasts 5 ms whatever the block size, 240 frames at 48000 Hz.
        var fadeStep = 1f / (StealFadeSeconds * rate);
        var fade = v.TailFade;
        var position = v.TailPosition;
        for (var f = 0; f < frames; f++)
        {
            fade -= fadeStep;
            if (fade <= 0f || count == 0)
            {
                // Only the tail is dropped, as the slot's new voice may still be playing.
                v.TailClip = null;
                return;
            }

            if (position >= count)
            {
                if (!v.TailLoop)
                {
                    v.TailClip = null;
                    return;
                }

                position %= count;
            }

            var i = (int)position;
            var frac = (float)(position - i);
            var s0 = samples[i];
            var s1 = i + 1 < count ? samples[i + 1] : 0f;
            var x = (s0 + ((s1 - s0) * frac)) * fade * bus;
            stereo[f * 2] += x * v.TailLeft;
            stereo[(f * 2) + 1] += x * v.TailRight;
            position += step;
        }

        v.TailFade = fade;
        v.TailPosition = position;
    }
}
