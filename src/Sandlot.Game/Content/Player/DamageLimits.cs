using Sandlot.Game.Content.Props;
using Sandlot.Game.Content.Weapons;
using Sandlot.Game.Player;
using Sandlot.Game.Weapons;

namespace Sandlot.Game.Content.Player;

/// <summary>
/// What damage can legitimately reach a character, read from the weapon and blast tables, so a receiver can refuse
/// more: the most one call can deal, and the most one shooter can deal per second with shots and with blasts.
/// The character template hands them to each character as <see cref="Caps"/>.
/// </summary>
public static class DamageLimits
{
    /// <summary>
    /// Seconds of fire that may arrive at once after the network stalled: hits bunched in one frame still count when
    /// the shooter's weapons could have fired them in this long.
    /// </summary>
    public const float BunchingSeconds = 1f;

    /// <summary>One ray of the strongest weapon: the most a shooter's "TakeDamage" may carry.</summary>
    public static float MostPerShot { get; } = Strongest(w => w.Damage);

    /// <summary>All rays of the strongest single shot (a shotgun's pellets count together).</summary>
    public static float MostPerVolley { get; } = Strongest(w => w.Damage * ShotRays.Of(w.Type));

    /// <summary>The most damage a second any one weapon's rays deal when fired as fast as it can.</summary>
    public static float ShotsPerSecond { get; } = Strongest(w => w.AttackRate > 0f ? w.Damage * ShotRays.Of(w.Type) / w.AttackRate : 0f);

    /// <summary>The strongest blast at its centre (rocket, grenade, prop): the most an area hit computed here may deal.</summary>
    public static float MostPerBlast { get; } = Math.Max(
        Math.Max(ProjectileTemplates.RocketSettings.Damage, ProjectileTemplates.GrenadeSettings.Damage),
        PropTemplates.BarrelBlastDamage);

    /// <summary>The most a second one player's rockets or grenades deal at their centres, each launcher at its own rate.</summary>
    public static float BlastsPerSecond { get; } = Strongest(w => w.AttackRate <= 0f ? 0f : w.Type switch
    {
        WeaponType.RPG => ProjectileTemplates.RocketSettings.Damage / w.AttackRate,
        WeaponType.GrenadeLauncher => ProjectileTemplates.GrenadeSettings.Damage / w.AttackRate,
        _ => 0f,
    });

    /// <summary>What one shooter's shots may deal to one character at once: a full volley plus the bunching slack.</summary>
    public static float ShotAllowance { get; } = MostPerVolley + (ShotsPerSecond * BunchingSeconds);

    /// <summary>What one player's blasts may deal to one character at once: the strongest blast plus the bunching slack.</summary>
    public static float BlastAllowance { get; } = MostPerBlast + (BlastsPerSecond * BunchingSeconds);

    /// <summary>All of the above, as a character takes them; after them, so they are set first.</summary>
    public static DamageCaps Caps { get; } = new(MostPerShot, ShotsPerSecond, ShotAllowance, MostPerBlast, BlastsPerSecond, BlastAllowance);

    private static float Strongest(Func<WeaponModels.Settings, float> measure)
    {
        var most = 0f;
        foreach (var weapon in WeaponModels.Layout)
        {
            most = Math.Max(most, measure(weapon));
        }

        return most;
    }
}
