using System.Numerics;

namespace Sandlot.Engine.Effects;

/// <summary>
/// A component of a pooled copy that stays switched on between uses, because switching it off and on would rebuild
/// something costly (a body in the physics world): it says when its copy is free and starts it again itself.
/// </summary>
public interface IParkedEffect
{
    /// <summary>True once the copy's use is over and it may be handed out again.</summary>
    bool IsParked { get; }

    /// <summary>Starts the copy again at a pose, as if it had just been built there.</summary>
    void Unpark(Vector3 position, Quaternion rotation);

    /// <summary>Puts a copy just built away at once, as a spent one waits, for a pool filled ahead of use.</summary>
    void Park();
}
