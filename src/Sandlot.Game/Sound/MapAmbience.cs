using Sandlot.Engine.Audio;
using Sandlot.Engine.Audio.Synth;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Sound;

/// <summary>A quiet bed of sound under each map: wind on the snow and in the desert, a breeze and birds elsewhere.</summary>
public static class MapAmbience
{
    public const string ObjectName = "Ambience";
    public const float Volume = 0.18f;

    public static string ClipFor(string map) => map is "Snow" or "Desert" ? SoundNames.AmbienceWindLoop : SoundNames.AmbienceOutdoorLoop;

    public static AudioSource Add(World world, string map)
    {
        var source = new SceneObject(world, ObjectName).AddComponent<AudioSource>();
        source.Clip = SoundBank.Shared[ClipFor(map)];
        source.SpatialBlend = 0f;
        source.Loop = true;
        source.Volume = Volume;
        // The first to give way when voices run short.
        source.Priority = 0.3f;
        source.PlayOnEnable = true;
        return source;
    }
}
