namespace Sandlot.Game.Player;

/// <summary>The gravity gun as the camera and the movement read it: true while the look input turns a carried prop.</summary>
public interface IRotationMode
{
    bool rotation { get; }
}
