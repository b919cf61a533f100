namespace Sandlot.Game.Weapons;

/// <summary>Which firing model a weapon uses.</summary>
public enum WeaponType
{
    Rifle = 0,
    Shootgun = 1,
    RPG = 2,
    GrenadeLauncher = 3,
    FlameThrower = 4,
}
