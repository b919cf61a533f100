using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Player;
using Sandlot.Game.Weapons;

namespace Sandlot.Game.Tests.Weapons;

/// <summary>
/// One offline character whose shots go where the test says: its own camera rig is switched off and a plain main camera
/// stands in for it, so a ray's path does not depend on how the rig follows the character.
/// </summary>
internal sealed class FiringRange : IDisposable
{
    public FiringRange()
    {
        // Every weapon unlocked, so that indices keep the full layout.
        Character = new OfflineCharacter(world =>
        {
            world.Store.SetInt(StoreKeys.MachineGun, 1);
            world.Store.SetInt(StoreKeys.FlameThrower, 1);
            world.Store.SetInt(StoreKeys.GrenadeLauncher, 1);
        });
        Weapons = Character.Root.GetComponent<WeaponManager>()!;
        Character.Health.camera!.SetActive(false);
        Camera = new SceneObject(World, "Test Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        Camera.AddComponent<Engine.Rendering.Camera>();
        Aim(new Vector3(20f, 1.5f, 0f), Vector3.UnitZ);
    }

    public OfflineCharacter Character { get; }

    public World World => Character.World;

    public WeaponManager Weapons { get; }

    public SceneObject Camera { get; }

    public Weapon Selected => Weapons.weapons[Weapons.current_weapon];

    public void Aim(Vector3 from, Vector3 direction)
    {
        Camera.Transform.Position = from;
        Camera.Transform.Rotation = MathEx.LookRotation(direction);
    }

    /// <summary>Picks up and selects a weapon with a full clip and the given reserve; spread is removed unless kept.</summary>
    public Weapon Select(int index, int reserve = 0, bool keepSpread = false)
    {
        Do(() =>
        {
            Weapons.AddWeapon(index);
            Weapons.ChangeWeapon(index);
        });
        var weapon = Weapons.weapons[index];
        weapon.HAS_AMMO = reserve;
        weapon.AMMO_IN_CLIP = weapon.CLIP_SIZE;
        if (!keepSpread)
        {
            weapon.random = 0f;
        }

        return weapon;
    }

    /// <summary>A static box target with the given tag, centred on the point.</summary>
    public SceneObject Target(Vector3 at, string tag = "Untagged")
    {
        var target = new SceneObject(World, "Target") { Tag = tag };
        target.Transform.Position = at;
        target.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.5f);
        return target;
    }

    public void HoldFire() => World.Input.PressButton(InputNames.Fire);

    public void ReleaseFire() => World.Input.ReleaseButton(InputNames.Fire);

    public void Press(string button)
    {
        World.Input.PressButton(button);
        Character.Step();
        World.Input.ReleaseButton(button);
    }

    /// <summary>Holds fire for exactly one frame, then lets go.</summary>
    public void Shoot()
    {
        HoldFire();
        Character.Step();
        ReleaseFire();
        Character.Step();
    }

    public void Step(int frames = 1) => Character.Step(frames);

    /// <summary>Live local copies of a template (named as the engine names copies).</summary>
    /// <summary>Impacts of every surface but a body's.</summary>
    public int CountSurfaceImpacts() =>
        Count(Game.Weapons.Impacts.ImpactSurfaces.DustParticle) + Count(Game.Weapons.Impacts.ImpactSurfaces.MetalParticle) + Count(Game.Weapons.Impacts.ImpactSurfaces.StoneParticle)
        + Count(Game.Weapons.Impacts.ImpactSurfaces.WoodParticle) + Count(Game.Weapons.Impacts.ImpactSurfaces.SnowParticle);

    public int Count(string template)
    {
        var name = template + "(Clone)";
        var count = 0;
        foreach (var obj in World.Roots)
        {
            if (obj.Name == name && obj.ActiveSelf && !obj.IsDestroying)
            {
                count++;
            }
        }

        return count;
    }

    public void Do(Action action) => Character.Do(action);

    public void ExpectError(string fragment) => Character.ExpectError(fragment);

    public void Dispose() => Character.Dispose();
}
