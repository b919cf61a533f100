using System.Numerics;

namespace Sandlot.Engine.Audio;

/// <summary>
/// Where the ears are: a position, the direction of the right ear and the way the face looks. Without one, every sound
/// plays as if close by. A zero forward leaves front and behind sounding alike.
/// </summary>
public readonly record struct AudioListenerPose(Vector3 Position, Vector3 Right, bool Present = true, Vector3 Forward = default)
{
    public static AudioListenerPose None => new(Vector3.Zero, Vector3.UnitX, false);
}
