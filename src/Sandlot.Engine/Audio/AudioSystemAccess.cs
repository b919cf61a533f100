using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Audio;

/// <summary>What a world plays, as <c>world.Audio</c>.</summary>
public static class AudioSystemAccess
{
    extension(World world)
    {
        /// <summary>This world's clips, mixer and listener.</summary>
        public AudioSystem Audio => world.RequireSystem<AudioSystem>();
    }
}
