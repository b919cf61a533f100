namespace Sandlot.Game.Player;

/// <summary>The gravity gun as the camera, the movement and the weapons read it.</summary>
public interface IRotationMode
{
    /// <summary>True while the look input turns a carried prop.</summary>
    bool rotation { get; }

    /// <summary>True while the gun carries a prop; carrying makes the character aim.</summary>
    bool take { get; }
}
