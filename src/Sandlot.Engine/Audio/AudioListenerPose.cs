using System.Numerics;

namespace Sandlot.Engine.Audio;

/// <summary>Where the ears are: a position and the direction of the right ear. Without one, every sound plays as if close by.</summary>
public readonly record struct AudioListenerPose(Vector3 Position, Vector3 Right, bool Present = true)
{
    public static AudioListenerPose None => new(Vector3.Zero, Vector3.UnitX, false);
}
