using Sandlot.Engine.Audio.Synth;
using Sandlot.Game.Sound;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Weapons;

/// <summary>Reloading: on the button, or by itself once an empty clip's last shot interval has passed.</summary>
public sealed partial class WeaponManager
{
    public bool RELOAD_CONDITION
    {
        get
        {
            var weapon = Current;
            if (World.Input.GetButton(InputNames.Reload) && weapon.CLIP_SIZE != weapon.AMMO_IN_CLIP)
            {
                return true;
            }

            if (weapon.AMMO_IN_CLIP > 0)
            {
                return false;
            }

            return FixedSteps.Reached(World, weapon.NEXT_ATTACK_EVENT);
        }
    }

    public void TryReload()
    {
        var weapon = Current;
        if (weapon.HAS_AMMO < 1 || !FixedSteps.Reached(World, weapon.NEXT_RELOAD_EVENT))
        {
            return;
        }

        reload = true;
        World.Log.Info("StartReload");
        GameSounds.Play(fire_audio_source, SoundNames.ReloadStart, 0.7f);
        weapon.NEXT_RELOAD_EVENT = FixedSteps.After(World, weapon.RELOAD_RATE);
        Delayed_ReloadFinish(weapon.RELOAD_RATE - 0.1f);
    }

    /// <summary>Refills the current weapon <paramref name="time"/> seconds from now; the reload pose ends 0.1 s after that.</summary>
    public void Delayed_ReloadFinish(float time) => _reloadRefill = Wake.After(World, time);

    /// <summary>Refills the weapon that is current when the wait ends, which may not be the one that started it.</summary>
    private void ReloadRefill()
    {
        if (weapons.Length > 0)
        {
            var weapon = Current;
            var missing = weapon.CLIP_SIZE - weapon.AMMO_IN_CLIP;
            if (weapon.HAS_AMMO < missing)
            {
                weapon.AMMO_IN_CLIP += weapon.HAS_AMMO;
                weapon.HAS_AMMO = 0;
            }
            else
            {
                weapon.HAS_AMMO -= missing;
                weapon.AMMO_IN_CLIP = weapon.CLIP_SIZE;
            }

            UpdateBulletText();
            GameSounds.Play(fire_audio_source, SoundNames.ReloadEnd, 0.7f);
        }

        _reloadEnd = Wake.After(World, 0.1f);
    }
}
