using Sandlot.Engine.Audio;
using Sandlot.Engine.Audio.Synth;

namespace Sandlot.Game.Sound;

/// <summary>Plays a named sound of the bank on a source, slightly varied, so a repeated event never sounds stamped.</summary>
public static class GameSounds
{
    public static void Play(AudioSource? source, string clipName, float volume = 1f)
    {
        if (source == null || !SoundBank.Shared.TryGet(clipName, out var clip))
        {
            return;
        }

        var random = source.World.Audio.Random;
        source.PlayOneShot(clip, volume * random.Range(0.85f, 1f), random.Range(0.95f, 1.05f));
    }
}
