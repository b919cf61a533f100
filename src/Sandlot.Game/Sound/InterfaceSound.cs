using Sandlot.Engine.Audio.Synth;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Sound;

/// <summary>Sounds for this client's player alone, the same in both ears: hit and kill confirmations, pick-ups.</summary>
public static class InterfaceSound
{
    public static void Play(World world, string clipName, float volume = 1f)
    {
        if (!SoundBank.Shared.TryGet(clipName, out var clip))
        {
            world.Log.Error($"Audio clip \"{clipName}\" does not exist");
            return;
        }

        world.Audio.PlayInterface(clip, volume);
    }
}
