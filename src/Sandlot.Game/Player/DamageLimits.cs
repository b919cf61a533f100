using Sandlot.Game.Content.Player;
using Sandlot.Game.Content.Props;
using Sandlot.Game.Content.Weapons;

namespace Sandlot.Game.Player;

/// <summary>The most one damage call can deal, read from the weapon and blast tables, so a receiver can refuse more.</summary>
public static class DamageLimits
{
    /// <summary>One ray of the strongest weapon: the most a shooter's "TakeDamage" may carry.</summary>
    public static float MostPerShot { get; } = StrongestWeapon();

    /// <summary>The strongest blast at its centre (rocket, grenade, prop): the most an area hit computed here may deal.</summary>
    public static float MostPerBlast { get; } = Math.Max(
        Math.Max(ProjectileTemplates.RocketSettings.Damage, ProjectileTemplates.GrenadeSettings.Damage),
        PropTemplates.BarrelBlastDamage);

    private static float StrongestWeapon()
    {
        var most = 0f;
        foreach (var weapon in WeaponModels.Layout)
        {
            most = Math.Max(most, weapon.Damage);
        }

        return most;
    }
}
