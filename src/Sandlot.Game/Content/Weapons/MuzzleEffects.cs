/*
 * Equips a weapon with its firing effects. Add creates a child at the barrel's end that carries
 * the particles, the light and, for some weapon types, the tracers, then gives the MuzzleFlash on
 * the weapon object its references to the weapon, flash and tracers.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Game.Weapons;

namespace Sandlot.Game.Content.Weapons;

/// <summary>Puts a flash, a short light and tracers at the end of a weapon's barrel.</summary>
public static class MuzzleEffects
{
    public const string MuzzleName = "Muzzle";

    /// <summary>
    /// The muzzle position is in the weapon object's local space. The weapon's type must be set
    /// before this call, since it is read here to pick flash size and tracers and a later change
    /// has no effect on them.
    /// </summary>
    public static void Add(SceneObject weaponObject, Weapon weapon, Vector3 muzzle)
    {
        var tracerCount = weapon.type switch
        {
            WeaponType.Rifle => 1,
            WeaponType.Shootgun => 3,
            _ => 0,
        };

        var point = new SceneObject(weaponObject.World, MuzzleName, weaponObject.Transform);
        point.Transform.LocalPosition = muzzle;
        var flash = point.AddComponent<ParticleEffect>();
        // Kept off on enable, like the light below, so that merely enabling the weapon does not
        // flash.
        flash.PlayOnEnable = false;
        flash.Additive = true;
        flash.CosmeticRandom = true;
        flash.Duration = 0.02f;
        flash.Bursts.Add(new ParticleBurst(0f, 4));
        flash.MinLifetime = 0.04f;
        flash.MaxLifetime = 0.07f;
        flash.MinSpeed = 0.5f;
        flash.MaxSpeed = 2.5f;
        flash.ConeAngle = 20f;
        var big = weapon.type is WeaponType.RPG or WeaponType.GrenadeLauncher or WeaponType.Shootgun;
        flash.MinSize = big ? 0.4f : 0.22f;
        flash.MaxSize = big ? 0.7f : 0.4f;
        flash.EndSizeFactor = 1.4f;
        flash.StartColor = new Color(1f, 0.92f, 0.6f, 1f);
        flash.EndColor = new Color(1f, 0.5f, 0.15f, 0f);
        flash.MaxParticles = 8;

        var light = point.AddComponent<LightFlash>();
        light.PlayOnEnable = false;
        light.Follow = flash;
        light.Color = new Color(1f, 0.78f, 0.45f);
        light.Intensity = 1.4f;
        light.Range = 5f;
        light.Duration = 0.05f;

        var component = weaponObject.AddComponent<MuzzleFlash>();
        component.weapon = weapon;
        component.flash = flash;
        // Types with a count of 0, such as the RPG, get no ShotTracers, so the tracer fields are
        // left unassigned. A rifle's single tracer has no spread; the three of a Shootgun fan out.
        if (tracerCount > 0)
        {
            component.tracers = point.AddComponent<ShotTracers>();
            component.tracer_count = tracerCount;
            component.tracer_spread = weapon.type == WeaponType.Shootgun ? 0.03f : 0f;
        }
    }
}
