/*
 * Gives each helicopter command an explicit number, so reordering the members leaves their values
 * unchanged.
 */
namespace Sandlot.Game.Vehicles.Helicopter;

/// <summary>Names of the helicopter's commands.</summary>
public enum PressedKeyCode
{
    SpeedUpPressed = 0,
    SpeedDownPressed = 1,
    ForwardPressed = 2,
    BackPressed = 3,
    LeftPressed = 4,
    RightPressed = 5,
    TurnLeftPressed = 6,
    TurnRightPressed = 7,
}
