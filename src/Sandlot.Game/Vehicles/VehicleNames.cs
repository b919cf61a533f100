using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Vehicles;

/// <summary>Children every vehicle template provides, and the car's seat names.</summary>
public static class VehicleNames
{
    public const string Respawn = "Respawn";
    public const string BackUpRespawn = "BackUpRespawn";
    public const string CarCamera = "Car Camera";
    public const string HeliCamera = "Heli Camera";
    public const string PlaneCamera = "Plane Camera";

    public static VehicleSeatNames Car { get; } = new()
    {
        EnterButton = HudNames.CarKeys,
        LeaveButton = HudNames.LeaveCar,
        CameraChild = CarCamera,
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
