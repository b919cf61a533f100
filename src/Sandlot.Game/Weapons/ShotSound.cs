using Sandlot.Engine.Audio;

namespace Sandlot.Game.Weapons;

/// <summary>
/// How a weapon sounds on the character's audio source: a shot is a one-shot with a small random change of pitch and
/// level, so a burst never repeats one sample; a weapon whose sound loops (the flame thrower) is held as a loop for as
/// long as it fires and fades out when it stops.
/// </summary>
public static class ShotSound
{
    /// <summary>Each shot's pitch lies within this share of the clip's own, up or down.</summary>
    public const float PitchSpread = 0.04f;

    /// <summary>Each shot is up to this many decibels quieter than the clip.</summary>
    public const float LevelSpreadDb = 2f;

    public static void Shot(AudioSource? source, Weapon weapon) => Shot(source, weapon.fire_sound);

    public static void Shot(AudioSource? source, AudioClip? clip)
    {
        if (source == null || clip == null || clip.Loopable)
        {
            return;
        }

        var random = source.World.Audio.Random;
        var pitch = 1f + random.Range(-PitchSpread, PitchSpread);
        var level = MathF.Pow(10f, -random.Range(0f, LevelSpreadDb) / 20f);
        source.PlayOneShot(clip, level, pitch);
    }

    /// <summary>Keeps the weapon's loop going while <paramref name="firing"/>, and lets any held loop go otherwise.</summary>
    public static void Hold(AudioSource? source, Weapon? weapon, bool firing)
    {
        if (source == null)
        {
            return;
        }

        if (firing && weapon?.fire_sound is { Loopable: true } clip)
        {
            source.PlayLoop(clip);
        }
        else if (source.Loop && source.IsPlaying)
        {
            source.Stop();
        }
    }
}
