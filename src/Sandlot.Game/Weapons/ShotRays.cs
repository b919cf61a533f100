namespace Sandlot.Game.Weapons;

/// <summary>How many rays one shot casts: the shotgun's and the flame thrower's three, one for a rifle, none for a launcher.</summary>
public static class ShotRays
{
    public static int Of(WeaponType type) => type switch
    {
        WeaponType.Rifle => 1,
        WeaponType.Shootgun or WeaponType.FlameThrower => 3,
        _ => 0,
    };
}
