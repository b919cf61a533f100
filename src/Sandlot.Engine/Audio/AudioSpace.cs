using System.Numerics;

namespace Sandlot.Engine.Audio;

/// <summary>
/// How a source sounds from where the listener stands: distance falloff, equal-power panning that never leaves the far
/// ear empty, a low-pass that closes with distance and a darker, slightly quieter sound from behind.
/// </summary>
public static class AudioSpace
{
    /// <summary>The share of the pan swing used, so the far ear keeps a little of a sound at the side.</summary>
    public const float PanWidth = 0.8f;

    /// <summary>The gain of the quieter ear for a sound fully to one side.</summary>
    public static readonly float FarEarFloor = MathF.Sqrt(2f) * MathF.Cos((1f + PanWidth) * MathF.PI / 4f);

    /// <summary>Sounds behind lose this much level and keep this share of their high end.</summary>
    public const float BehindGain = 0.85f;
    public const float BehindCutoffShare = 0.55f;

    public const float OpenCutoffHz = 20000f;
    public const float FarCutoffHz = 1800f;

    /// <summary>Left and right gains, the low-pass corner in Hz, for a source heard by a listener.</summary>
    public static void Hear(AudioSource source, AudioListenerPose listener, float scale, out float left, out float right, out float cutoffHz)
    {
        var gain = source.Volume * scale;
        var blend = Math.Clamp(source.SpatialBlend, 0f, 1f);
        left = gain;
        right = gain;
        cutoffHz = OpenCutoffHz;
        if (blend <= 0f || !listener.Present)
        {
            return;
        }

        var offset = source.Transform.Position - listener.Position;
        var distance = offset.Length();
        var falloff = AudioFalloff.Gain(distance, source.MinDistance, source.MaxDistance);
        var direction = distance > 1e-4f ? offset / distance : Vector3.Zero;
        var pan = Vector3.Dot(direction, listener.Right) * blend;
        Pan(pan, out var l, out var r);
        var behind = listener.Forward == Vector3.Zero ? 0f : MathF.Max(0f, -Vector3.Dot(direction, listener.Forward)) * blend;
        var spatial = (1f + ((falloff - 1f) * blend)) * (1f - ((1f - BehindGain) * behind));
        left = gain * spatial * l;
        right = gain * spatial * r;
        var far = MathF.Max(0f, distance - source.MinDistance) * blend;
        cutoffHz = MathF.Max(FarCutoffHz, OpenCutoffHz / (1f + (far / 12f))) * (1f - ((1f - BehindCutoffShare) * behind));
    }

    /// <summary>Equal-power pan law scaled so a centred sound has gain 1 in each ear; <paramref name="pan"/> is -1 (left) to 1.</summary>
    public static void Pan(float pan, out float left, out float right)
    {
        var angle = (1f + (Math.Clamp(pan, -1f, 1f) * PanWidth)) * MathF.PI / 4f;
        left = MathF.Sqrt(2f) * MathF.Cos(angle);
        right = MathF.Sqrt(2f) * MathF.Sin(angle);
    }

    /// <summary>The one-pole coefficient for a corner frequency; 1 (no filtering) near the top of the band.</summary>
    public static float Coefficient(float cutoffHz, int sampleRate)
    {
        if (cutoffHz >= OpenCutoffHz * 0.95f || cutoffHz >= sampleRate * 0.45f)
        {
            return 1f;
        }

        return 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / sampleRate);
    }
}
