using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Vehicles.Aeroplane;

/// <summary>
/// The aeroplane's seat: its buttons, camera, taken and free calls, and the HUD it switches. "JoyStick" is not in the
/// lists: the overlay is created right after the stick is hidden and destroyed right after it is shown again, so
/// <see cref="GetInAndOutPlane"/> switches the stick itself, next to the overlay.
/// </summary>
public static class AeroplaneSeatNames
{
    public static VehicleSeatNames Names { get; } = new()
    {
        EnterButton = HudNames.PlaneKeys,
        LeaveButton = HudNames.LeavePlane,
        CameraChild = VehicleNames.PlaneCamera,
        TakenCall = RpcNames.PlaneTaken,
        FreeCall = RpcNames.PlaneFree,
        EngineVolume = 1f,
        EnterHud =
        [
            new(HudNames.SniperPanel, false),
            new(HudNames.SniperAim, false),
            new(HudNames.PlaneKeys, false),
            new(HudNames.HeliKeys, false),
            new(HudNames.CarKeys, false),
            new(HudNames.LeavePlane, true),
            .. HudSwitch.OnFoot(false),
        ],
        LeaveHud =
        [
            new(HudNames.PlaneKeys, true),
            new(HudNames.LeavePlane, false),
            .. HudSwitch.OnFoot(true),
        ],
    };
}
