namespace Sandlot.Game.Player;

/// <summary>The weapons as the character's movement and animation read them: aiming, and the held weapon's motion types.</summary>
public interface IWeaponPose
{
    /// <summary>Fire or a carried prop holds the aim.</summary>
    bool AimHeld { get; }

    /// <summary>The character has any weapon to take a pose from.</summary>
    bool HasWeapons { get; }

    float MOTION_TYPE_MOVEMENT_DIRECTIONAL { get; }

    float MOTION_TYPE_MOVEMENT_BASE { get; }

    float MOTION_TYPE_ATTACK { get; }

    float MOTION_TYPE_RELOAD { get; }
}
