using Sandlot.Engine.Scene;

namespace Sandlot.Game.Player;

/// <summary>The camera rig's aim offset as the character's movement drives it, and the way the rig faces.</summary>
public interface IAimOffset
{
    Transform Transform { get; }

    /// <summary>Moves the offset towards the aiming one or the normal one, at the rig's own speed.</summary>
    void EaseTowards(bool aiming, float dt);
}
