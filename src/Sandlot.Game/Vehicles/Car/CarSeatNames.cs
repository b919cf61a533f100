/*
 * Supplies the car-specific names and HUD switches as plain data, which the CarControlCS
 * constructor hands to the VehicleSeat it builds.
 */
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Vehicles.Car;

/// <summary>The car's seat: its buttons, camera, taken and free calls, and the HUD it switches.</summary>
public static class CarSeatNames
{
    /// <summary>
    /// Built once and shared by every car's seat, so it must not be changed for a single car.
    /// LeaveHud does not mirror EnterHud: JoyStick, SniperPanel, SniperAim, PlaneKeys and HeliKeys
    /// have no entry of their own in it. EngineVolume is not set here, so it keeps the default from
    /// VehicleSeatNames.
    /// </summary>
    public static VehicleSeatNames Names { get; } = new()
    {
        EnterButton = HudNames.CarKeys,
        LeaveButton = HudNames.LeaveCar,
        CameraChild = VehicleNames.CarCamera,
        TakenCall = RpcNames.CarTaken,
        FreeCall = RpcNames.CarFree,
        EnterHud =
        [
            new(HudNames.JoyStick, true),
            new(HudNames.CarKeys, false),
            new(HudNames.SniperPanel, false),
            new(HudNames.SniperAim, false),
            new(HudNames.PlaneKeys, false),
            new(HudNames.HeliKeys, false),
            new(HudNames.LeaveCar, true),
            new(HudNames.Break, true),
            .. HudSwitch.OnFoot(false),
        ],
        LeaveHud =
        [
            new(HudNames.CarKeys, true),
            new(HudNames.LeaveCar, false),
            new(HudNames.Break, false),
            .. HudSwitch.OnFoot(true),
        ],
    };
}
