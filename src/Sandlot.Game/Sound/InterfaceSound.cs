using Sandlot.Engine.Audio;
using Sandlot.Engine.Audio.Synth;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Sound;

/// <summary>
/// Sounds for this client's player alone, the same in both ears (hit and kill confirmations, pick-ups, clicks): one
/// source per scene, made on first use.
/// </summary>
public static class InterfaceSound
{
    public const string ObjectName = "Interface Audio";

    public static void Play(World world, string clipName, float volume = 1f)
    {
        if (!SoundBank.Shared.TryGet(clipName, out var clip))
        {
            world.Log.Error($"Audio clip \"{clipName}\" does not exist");
            return;
        }

        Source(world).PlayOneShot(clip, volume);
    }

    private static AudioSource Source(World world)
    {
        if (world.Find(ObjectName) is { IsDestroying: false } found && found.GetComponent<AudioSource>() is { } existing)
        {
            return existing;
        }

        var obj = new SceneObject(world, ObjectName);
        var source = obj.AddComponent<AudioSource>();
        source.SpatialBlend = 0f;
        // Confirmations are what a player listens for in a fight: they keep their voice.
        source.Priority = 4f;
        return source;
    }
}
