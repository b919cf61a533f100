namespace Sandlot.Game.Vehicles.Car;

/// <summary>Which of a car's wheels the engine drives.</summary>
public enum DriveType
{
    RWD = 0,
    FWD = 1,
    AWD = 2,
}
