/*
 * Supplies the fixed data HelicopterController hands to its VehicleSeat; the one instance is built
 * once and shared by every helicopter.
 */
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Vehicles.Helicopter;

/// <summary>The helicopter's seat: its buttons, camera, taken and free calls, and the HUD it switches.</summary>
public static class HelicopterSeatNames
{
    public const float EngineVolume = 0.7f;

    /// <summary>
    /// LeaveHud is not a full mirror of EnterHud: SniperPanel, SniperAim, PlaneKeys and CarKeys are
    /// hidden on entry but not listed by name for leaving, while HeliKeys, JoyStick, LeaveHeli,
    /// HeliControls and the on-foot controls flip both ways.
    /// </summary>
    public static VehicleSeatNames Names { get; } = new()
    {
        EnterButton = HudNames.HeliKeys,
        LeaveButton = HudNames.LeaveHeli,
        CameraChild = VehicleNames.HeliCamera,
        TakenCall = RpcNames.HeliTaken,
        FreeCall = RpcNames.HeliFree,
        EngineVolume = EngineVolume,
        EnterHud =
        [
            new(HudNames.SniperPanel, false),
            new(HudNames.SniperAim, false),
            new(HudNames.PlaneKeys, false),
            new(HudNames.HeliKeys, false),
            new(HudNames.CarKeys, false),
            new(HudNames.JoyStick, false),
            new(HudNames.LeaveHeli, true),
            new(HudNames.HeliControls, true),
            .. HudSwitch.OnFoot(false),
        ],
        LeaveHud =
        [
            new(HudNames.HeliKeys, true),
            new(HudNames.JoyStick, true),
            new(HudNames.LeaveHeli, false),
            new(HudNames.HeliControls, false),
            .. HudSwitch.OnFoot(true),
        ],
    };
}
