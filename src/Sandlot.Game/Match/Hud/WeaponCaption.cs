namespace Sandlot.Game.Match.Hud;

/// <summary>A weapon's name as the HUD shows it, from its object's name.</summary>
public static class WeaponCaption
{
    public static string Of(string objectName) => objectName switch
    {
        "GraviGun" => "Gravity gun",
        "AK47" => "AK-47",
        "Shotgun" => "Shotgun",
        "UZI" => "Uzi",
        "Sniper" => "Sniper rifle",
        "FlameThrower" => "Flame thrower",
        "MachineGun" => "Machine gun",
        "GrenadeLauncher" => "Grenade launcher",
        _ => objectName,
    };
}
