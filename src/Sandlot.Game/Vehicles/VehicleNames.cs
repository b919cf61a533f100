/*
 * Shared child-object names, so lookups such as the seat's exit point search use one spelling.
 */
namespace Sandlot.Game.Vehicles;

/// <summary>Children every vehicle template provides.</summary>
public static class VehicleNames
{
    public const string Respawn = "Respawn";
    /// <summary>
    /// Tried when Respawn is missing or its spot is blocked.
    /// </summary>
    public const string BackUpRespawn = "BackUpRespawn";
    public const string CarCamera = "Car Camera";
    public const string HeliCamera = "Heli Camera";
    public const string PlaneCamera = "Plane Camera";
}
