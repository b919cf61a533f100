using System.Numerics;
using Sandlot.Engine.Audio.Synth;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.Match.Hud;
using Sandlot.Game.Sound;
using Sandlot.Game.Util;
using Sandlot.Game.Weapons.Impacts;
using Sandlot.Game.WorldObjects;

namespace Sandlot.Game.Weapons;

/// <summary>
/// The owner's side of the weapons: it reads fire, reload and next weapon, shoots with rays from its own camera and tells
/// the others what was hit. Hits are decided here, on the shooter's client.
/// </summary>
public sealed partial class WeaponManager
{
    private const int SniperIndex = 6;
    private const float LongRange = 1000f;
    private const float FlameRange = 7f;

    private float _nextHitMarker;
    private readonly ShotCalls _shotCalls = new();
    private string? _offlineNickname;
    private string? _offlineName;

    /// <summary>
    /// Whether "Fire" is held; reading it also sets the character's aim: the "Aim" toggle, or firing, or carrying a prop.
    /// </summary>
    public bool ATTACK_CONDITION
    {
        get
        {
            var fire = World.Input.GetButton(InputNames.Fire);
            if (player_controller != null)
            {
                player_controller.aiming = player_controller.aimToggle || fire || gravi_gun?.take == true;
            }

            return fire;
        }
    }

    /// <summary>Whether firing or carrying makes the character aim, whatever its "Aim" toggle says.</summary>
    public bool AimHeld => World.Input.GetButton(InputNames.Fire) || gravi_gun?.take == true;

    protected override void OnFrame()
    {
        if (weapons.Length == 0)
        {
            return;
        }

        if (!IsMine)
        {
            CopyFrame();
            return;
        }

        if (player_manager?.death != true)
        {
            OwnerFrame();
        }
        else
        {
            ShotSound.Hold(fire_audio_source, null, firing: false);
        }

        if (animator != null)
        {
            animator.SetBool("attack", attack);
            animator.SetBool("reload", reload);
        }
    }

    private void OwnerFrame()
    {
        if (ATTACK_CONDITION)
        {
            TryAttack();
        }

        // After the attack step, and through the gaps between the flame thrower's shots (the attack flag drops a
        // hundredth of a second after each): the jet would flicker otherwise.
        var flaming = FlameThrower != null && Current == FlameThrower && (attack || (World.Input.GetButton(InputNames.Fire) && FlameThrower.IS_ATTACKING));
        FlameThrowerFlame?.SetActive(flaming);
        ShotSound.Hold(fire_audio_source, FlameThrower, flaming);

        if (RELOAD_CONDITION)
        {
            TryReload();
        }

        var input = World.Input;
        if (input.GetButtonDown(InputNames.NextWeapon))
        {
            current_local_weapon++;
            if (current_local_weapon >= weapons.Length)
            {
                current_local_weapon = 0;
            }

            ChangeWeapon(current_local_weapon);
        }

        // Fire on an empty weapon clicks (the gravity gun has no clip to be empty).
        if (input.GetButtonDown(InputNames.Fire) && current_local_weapon != 0 && Current.AMMO_IN_CLIP < 1)
        {
            GameSounds.Play(fire_audio_source, SoundNames.EmptyClick, 0.8f);
        }

        if (input.GetButtonUp(InputNames.Fire))
        {
            attack = false;
            network_attack = false;
            animator?.SetBool("attack", false);
        }
    }

    public void TryAttack()
    {
        var weapon = Current;
        if (player_controller?.IS_AIMING != true || weapon.AMMO_IN_CLIP < 1 || !FixedSteps.Reached(World, weapon.NEXT_ATTACK_EVENT) || current_local_weapon == 0)
        {
            return;
        }

        attack = true;
        Fire(weapon);
        weapon.AMMO_IN_CLIP--;
        ShotSound.Shot(fire_audio_source, weapon);

        weapon.NEXT_ATTACK_EVENT = FixedSteps.After(World, weapon.ATTACK_RATE);
        Delayed_AttackFinish(weapon.ATTACK_RATE - 0.05f);
        UpdateBulletText();
        if (weapon.HAS_AMMO == 0 && weapon.AMMO_IN_CLIP == 0)
        {
            has_weapons[current_weapon] = false;
            ChangeWeapon(0);
        }
    }

    private void Fire(Weapon weapon)
    {
        switch (weapon.type)
        {
            case WeaponType.Rifle:
                ShootRay(weapon, LongRange, centred: current_local_weapon == SniperIndex);
                break;
            case WeaponType.Shootgun:
            case WeaponType.FlameThrower:
                var range = weapon.type == WeaponType.FlameThrower ? FlameRange : LongRange;
                for (var i = 0; i < ShotRays.Of(weapon.type); i++)
                {
                    ShootRay(weapon, range, centred: false);
                }

                break;
            case WeaponType.RPG:
                Launch(rpg_point, RpcNames.RPGShoot, rocket: true);
                break;
            case WeaponType.GrenadeLauncher:
                Launch(grenadelauncher_point, RpcNames.GrenadeLauncherShoot, rocket: false);
                break;
        }
    }

    /// <summary>A projectile is a local copy on every client: this one made here, the others' through the call.</summary>
    private void Launch(SceneObject? muzzle, string procedure, bool rocket)
    {
        var camera = Camera.Main;
        if (muzzle == null || camera == null)
        {
            World.Log.Warning($"{procedure} not fired: {(muzzle == null ? "no muzzle point" : "no main camera")}");
            return;
        }

        var position = muzzle.Transform.Position;
        var rotation = MathEx.ToEuler(camera.Transform.Rotation);
        var nickname = LocalName();
        if (rocket)
        {
            RPGShoot(position, rotation, nickname);
        }
        else
        {
            GrenadeLauncherShoot(position, rotation, nickname);
        }

        _view?.RPC(procedure, RpcTarget.Others, _shotCalls.Launch(position, rotation, nickname));
    }

    // Offline with no nickname the name is made up afresh on every ask; it is kept for as long as the nickname stays.
    private string LocalName()
    {
        if (World.Network.LocalPlayer != null)
        {
            return DisplayNames.Local(World);
        }

        var nickname = World.Network.Nickname;
        if (_offlineName == null || !ReferenceEquals(nickname, _offlineNickname))
        {
            _offlineNickname = nickname;
            _offlineName = DisplayNames.Local(World);
        }

        return _offlineName;
    }

    private void ShootRay(Weapon weapon, float range, bool centred)
    {
        // Both spread values are drawn even for a centred shot, so the random sequence does not depend on the weapon.
        var dx = MyUtils.RandomValue(weapon.random);
        var dy = MyUtils.RandomValue(weapon.random);
        var camera = Camera.Main;
        if (camera == null)
        {
            return;
        }

        var aim = centred ? new Vector2(0.5f, 0.5f) : new Vector2(0.5f + dx, 0.5f + dy);
        // Shots pass through trigger zones (seat zones, bonuses, projectiles): they are not there to be hit.
        if (!World.Physics.Raycast(camera.ViewportPointToRay(aim), out var hit, range, triggers: TriggerInteraction.Ignore))
        {
            return;
        }

        var target = hit.RigidBody?.SceneObject ?? hit.Collider.SceneObject;
        if (target.Tag == Tags.Player)
        {
            HitPlayer(weapon, hit, target);
        }
        else if (target.Tag == Tags.Prop)
        {
            HitProp(weapon, hit, target);
        }
        else if (weapon.type != WeaponType.FlameThrower)
        {
            _view?.RPC(RpcNames.ParticleHit, RpcTarget.All, _shotCalls.Hit(hit.Point, hit.Normal, (int)ImpactSurfaces.Of(target, World.ActiveSceneName)));
        }
    }

    private void HitPlayer(Weapon weapon, RaycastHit hit, SceneObject target)
    {
        _view?.RPC(RpcNames.ParticleHit, RpcTarget.All, _shotCalls.Hit(hit.Point, hit.Normal, (int)ImpactSurface.Flesh));
        var victim = target.GetComponent<NetworkView>();

        // A rifle never hurts its own shooter; the spread weapons do.
        if (victim == null || (weapon.type == WeaponType.Rifle && victim.IsMine))
        {
            return;
        }

        // The shooter hears a hit land; the flame thrower's many rays make one tick at a time.
        if (!victim.IsMine && World.Time.Time >= _nextHitMarker)
        {
            _nextHitMarker = World.Time.Time + 0.07f;
            InterfaceSound.Play(World, SoundNames.HitMarker, 0.8f);
        }

        victim.RPC(RpcNames.TakeDamage, RpcTarget.All, _shotCalls.Damage(weapon.damage, World.Network.Nickname));
        if (!victim.IsMine)
        {
            HudFeedback.Instance?.ShowHit(kill: false);
        }
    }

    private void HitProp(Weapon weapon, RaycastHit hit, SceneObject target)
    {
        if (target.GetComponent<Prop>() is { prop_type: PropType.Explode })
        {
            target.GetComponent<NetworkView>()?.RPC(RpcNames.TakeDamageProp, RpcTarget.All);
        }

        if (weapon.type != WeaponType.FlameThrower)
        {
            _view?.RPC(RpcNames.ParticleHit, RpcTarget.All, _shotCalls.Hit(hit.Point, hit.Normal, (int)ImpactSurfaces.Of(target, World.ActiveSceneName)));
        }
    }
}
