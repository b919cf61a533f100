namespace Sandlot.Game.Lobby.Vocabulary;

/// <summary>Names of HUD objects that components find under the object tagged "PlayerCanvas" (or "PlaneControls").</summary>
public static class HudNames
{
    public const string CarKeys = "CarKeys";
    public const string HeliKeys = "HeliKeys";
    public const string PlaneKeys = "PlaneKeys";
    public const string CarLocked = "Car Locked";
    public const string LeaveCar = "Leave Car";
    public const string LeaveHeli = "Leave Heli";
    public const string LeavePlane = "Leave Plane";
    public const string HeliControls = "Heli Controls";
    public const string Break = "Break";
    public const string JoyStick = "JoyStick";
    public const string SniperPanel = "SniperPanel";
    public const string SniperAim = "SniperAim";

    /// <summary>The scope's zoom button; its key presses it as a click would.</summary>
    public const string Zoom = "Zoom";

    public const string Aim = "Aim";
    public const string Sit = "Sit";
    public const string Fire = "Fire";
    public const string Reload = "Reload";
    public const string Jump = "Jump";
    public const string NextWeapon = "NextWeapon";
    public const string Remove = "Remove";
    public const string SpawnMenuButton = "SpawnMenuButton";
    public const string HeliMenu = "HeliMenu";
    public const string PlaneMenu = "PlaneMenu";

    /// <summary>Objects of the aircraft overlay, found under the object tagged "PlaneControls".</summary>
    public const string OnOff = "On/Off";
    public const string BreakingText = "BreakingText";
    public const string AirBreaksEnabled = "Air Breaks Enabled";

    /// <summary>The on-foot controls, shown when a vehicle is left and hidden when one is entered.</summary>
    public static IReadOnlyList<string> OnFootControls { get; } = [Aim, Sit, Fire, Reload, Jump, NextWeapon, Remove, SpawnMenuButton];
}
