/*
 * Turns a fixed table of weapon settings into scene objects held under a character's hand. Build
 * walks the table in order and, for each row, makes an object, copies the numbers onto its Weapon
 * component, shapes a model and adds muzzle effects where a barrel end is known. The row's name is
 * the key that ties these steps together: Shape and the private Muzzle both switch on it. The
 * returned array keeps the table's order, so an index means the same weapon in both. The public
 * Muzzle overload is separate and makes an object ahead of a finished weapon.
 */
using System.Numerics;
using Sandlot.Engine.Audio.Synth;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Game.Weapons;

namespace Sandlot.Game.Content.Player;

/// <summary>
/// The character's weapons in their fixed order, each a recognisable model of boxes and cylinders with its settings.
/// Indices 5 and 7 are the submachine gun and the pistol; the machine gun and the grenade launcher come after the
/// flame thrower, so leaving them out on the owner never moves an index the weapon logic relies on.
/// </summary>
internal static class WeaponModels
{
    /// <summary>
    /// These materials are created once for the class and handed to the parts that use them, so
    /// building another character's weapons makes no new ones.
    /// </summary>
    private static readonly Material s_metal = new("Weapon Metal", new Color(0.16f, 0.17f, 0.19f));
    private static readonly Material s_steel = new("Weapon Steel", new Color(0.45f, 0.47f, 0.50f));
    private static readonly Material s_wood = new("Weapon Wood", new Color(0.55f, 0.33f, 0.16f));
    private static readonly Material s_olive = new("Weapon Olive", new Color(0.33f, 0.38f, 0.20f));
    private static readonly Material s_orange = new("Weapon Orange", new Color(0.95f, 0.50f, 0.12f));
    /// <summary>
    /// Unlit, so the strip keeps its full colour in shadow and looks as if it shines.
    /// </summary>
    private static readonly Material s_glow = new("Weapon Glow", new Color(0.35f, 0.85f, 1f)) { Lit = false };

    /// <summary>
    /// One row of the table. Build spreads some values over several Weapon fields: Clip sets both
    /// the clip size and the starting ammunition, and Move sets four motion values. Name also picks
    /// the model and the muzzle position, and Sound is the key into the shared sound bank.
    /// </summary>
    public readonly record struct Settings(string Name, WeaponType Type, int Clip, float Damage, float Spread, float AttackRate, float ReloadRate, float Move, string Sound);

    /// <summary>
    /// A row's position is its weapon index, so add new rows at the end: one inserted before the
    /// UZI would push it from 5 to 6 and the pistol from 7 to 8. A new or renamed row also needs
    /// its name in Shape and in the private Muzzle, or it takes the grenade launcher's model and
    /// gets no muzzle effects.
    /// </summary>
    public static readonly Settings[] Layout =
    [
        new("GraviGun", WeaponType.Rifle, 0, 0f, 0f, 0.35f, 1f, 0f, SoundNames.GravityPulse),
        new("M4A1", WeaponType.Rifle, 30, 12f, 0.010f, 0.12f, 1.6f, 1f, SoundNames.RifleShot),
        new("AK47", WeaponType.Rifle, 30, 15f, 0.016f, 0.14f, 1.8f, 1f, SoundNames.AssaultRifleShot),
        new("Shotgun", WeaponType.Shootgun, 8, 14f, 0.045f, 0.8f, 2.2f, 1f, SoundNames.ShotgunShot),
        new("RPG", WeaponType.RPG, 1, 0f, 0f, 1.5f, 2.5f, 2f, SoundNames.RocketLaunch),
        new("UZI", WeaponType.Rifle, 25, 8f, 0.025f, 0.08f, 1.4f, 1f, SoundNames.SubmachineGunShot),
        new("Sniper", WeaponType.Rifle, 5, 80f, 0f, 1.2f, 2.4f, 1f, SoundNames.SniperShot),
        new("Pistol", WeaponType.Rifle, 12, 18f, 0.012f, 0.3f, 1.2f, 1f, SoundNames.PistolShot),
        new("FlameThrower", WeaponType.FlameThrower, 100, 2.5f, 0.03f, 0.06f, 2.5f, 2f, SoundNames.FlameLoop),
        new("MachineGun", WeaponType.Rifle, 100, 10f, 0.03f, 0.09f, 3f, 2f, SoundNames.MachineGunShot),
        new("GrenadeLauncher", WeaponType.GrenadeLauncher, 6, 0f, 0f, 0.8f, 2.5f, 2f, SoundNames.GrenadeLaunch),
    ];

    /// <summary>Builds every weapon under the hand; only the gravity gun starts selected.</summary>
    public static Weapon[] Build(Transform hand)
    {
        var weapons = new Weapon[Layout.Length];
        for (var i = 0; i < Layout.Length; i++)
        {
            var settings = Layout[i];
            var obj = new SceneObject(hand.SceneObject.World, settings.Name, hand);
            var weapon = obj.AddComponent<Weapon>();
            weapon.type = settings.Type;
            weapon.CLIP_SIZE = settings.Clip;
            // Each weapon starts with a full clip: the M4A1 has 30 of 30, while the gravity gun's
            // clip size and count are both 0.
            weapon.AMMO_IN_CLIP = settings.Clip;
            weapon.damage = settings.Damage;
            weapon.random = settings.Spread;
            weapon.ATTACK_RATE = settings.AttackRate;
            weapon.RELOAD_RATE = settings.ReloadRate;
            // One number drives all four motion settings: 0 for the gravity gun, 2 for the RPG,
            // flame thrower, machine gun and grenade launcher, and 1 for the rest.
            weapon.MOTION_TYPE_MOVEMENT_BASE = settings.Move;
            weapon.MOTION_TYPE_MOVEMENT_DIRECTIONAL = settings.Move;
            weapon.MOTION_TYPE_ATTACK = settings.Move;
            weapon.MOTION_TYPE_RELOAD = settings.Move;
            weapon.fire_sound = SoundBank.Shared[settings.Sound];
            Shape(obj, settings.Name);
            // The pattern matches only when a position came back, so the null for the gravity gun
            // and the flame thrower skips the effects.
            if (Muzzle(settings.Name) is { } muzzle)
            {
                Content.Weapons.MuzzleEffects.Add(obj, weapon, muzzle);
            }

            obj.AddComponent<ApplyCamoInGame>();
            // The other weapons are built in full before being switched off, so each slot of the
            // returned array holds a complete weapon.
            obj.SetActive(i == 0);
            weapons[i] = weapon;
        }

        return weapons;
    }

    /// <summary>The end of the barrel in the weapon's own space; none for the gravity gun and the flame thrower, which have their own look.</summary>
    private static Vector3? Muzzle(string name) => name switch
    {
        "M4A1" or "AK47" => new Vector3(0f, 0f, 0.8f),
        "Shotgun" => new Vector3(0f, 0.02f, 0.72f),
        "RPG" => new Vector3(0f, 0.05f, 0.45f),
        "UZI" => new Vector3(0f, 0f, 0.3f),
        "Sniper" => new Vector3(0f, 0.01f, 1f),
        "Pistol" => new Vector3(0f, 0.02f, 0.2f),
        "MachineGun" => new Vector3(0f, 0f, 0.97f),
        "GrenadeLauncher" => new Vector3(0f, 0.02f, 0.47f),
        _ => null,
    };

    /// <summary>
    /// Builds the model from parts in the weapon's own space, with the barrel along +z. The private
    /// Muzzle holds its positions separately, 0.02 to 0.03 ahead of each barrel's front, so a
    /// barrel that is moved or resized needs its muzzle changed too. For the M4A1 the barrel is
    /// centred at 0.6 and 0.35 long, so it ends at 0.775 and the muzzle sits at 0.8.
    /// </summary>
    private static void Shape(SceneObject weapon, string name)
    {
        switch (name)
        {
            case "GraviGun":
                Box(weapon, s_orange, new Vector3(0f, 0f, 0.15f), new Vector3(0.12f, 0.14f, 0.4f));
                // No pitch is given, so this cylinder stands upright across the front of the body.
                Cylinder(weapon, s_steel, new Vector3(0f, 0f, 0.42f), new Vector3(0.16f, 0.12f, 0.16f));
                // The body's top is at 0.07 and the strip spans 0.06 to 0.10, so it is sunk in
                // slightly and 0.03 of it shows.
                Box(weapon, s_glow, new Vector3(0f, 0.08f, 0.1f), new Vector3(0.05f, 0.04f, 0.3f));
                break;
            case "M4A1":
            case "AK47":
                Box(weapon, s_metal, new Vector3(0f, 0f, 0.2f), new Vector3(0.07f, 0.1f, 0.55f));
                Box(weapon, s_metal, new Vector3(0f, 0f, 0.6f), new Vector3(0.03f, 0.03f, 0.35f));
                // The two rifles share this model; the material of this rear piece is the one
                // thing that differs.
                Box(weapon, name == "AK47" ? s_wood : s_metal, new Vector3(0f, -0.02f, -0.15f), new Vector3(0.06f, 0.1f, 0.25f));
                Box(weapon, s_metal, new Vector3(0f, -0.12f, 0.25f), new Vector3(0.05f, 0.16f, 0.07f));
                break;
            case "Shotgun":
                Box(weapon, s_wood, new Vector3(0f, -0.02f, -0.1f), new Vector3(0.07f, 0.1f, 0.35f));
                Box(weapon, s_steel, new Vector3(0f, 0.02f, 0.35f), new Vector3(0.05f, 0.05f, 0.7f));
                Box(weapon, s_wood, new Vector3(0f, -0.04f, 0.35f), new Vector3(0.06f, 0.05f, 0.2f));
                break;
            case "RPG":
                // The pitch lays the tube along z, from -0.125 to 0.425.
                Cylinder(weapon, s_olive, new Vector3(0f, 0.05f, 0.15f), new Vector3(0.14f, 0.55f, 0.14f), pitch: 90f);
                Box(weapon, s_metal, new Vector3(0f, -0.08f, 0.1f), new Vector3(0.05f, 0.14f, 0.08f));
                break;
            case "UZI":
                Box(weapon, s_metal, new Vector3(0f, 0f, 0.12f), new Vector3(0.07f, 0.1f, 0.3f));
                Box(weapon, s_metal, new Vector3(0f, -0.14f, 0.1f), new Vector3(0.05f, 0.2f, 0.06f));
                break;
            case "Sniper":
                Box(weapon, s_olive, new Vector3(0f, 0f, 0.15f), new Vector3(0.07f, 0.1f, 0.6f));
                Box(weapon, s_metal, new Vector3(0f, 0.01f, 0.7f), new Vector3(0.03f, 0.03f, 0.55f));
                Cylinder(weapon, s_metal, new Vector3(0f, 0.1f, 0.2f), new Vector3(0.06f, 0.3f, 0.06f), pitch: 90f);
                break;
            case "Pistol":
                Box(weapon, s_metal, new Vector3(0f, 0.02f, 0.08f), new Vector3(0.05f, 0.06f, 0.2f));
                Box(weapon, s_metal, new Vector3(0f, -0.06f, 0f), new Vector3(0.045f, 0.12f, 0.06f));
                break;
            case "FlameThrower":
                Cylinder(weapon, s_orange, new Vector3(0f, 0.02f, 0.05f), new Vector3(0.16f, 0.35f, 0.16f), pitch: 90f);
                // Runs from 0.225 to 0.575, starting exactly where the cylinder behind it ends.
                Box(weapon, s_steel, new Vector3(0f, 0.02f, 0.4f), new Vector3(0.05f, 0.05f, 0.35f));
                break;
            case "MachineGun":
                Box(weapon, s_metal, new Vector3(0f, 0f, 0.15f), new Vector3(0.1f, 0.14f, 0.6f));
                Cylinder(weapon, s_steel, new Vector3(0f, 0f, 0.7f), new Vector3(0.06f, 0.5f, 0.06f), pitch: 90f);
                Box(weapon, s_olive, new Vector3(0.08f, -0.06f, 0.1f), new Vector3(0.1f, 0.12f, 0.14f));
                break;
            // The grenade launcher has no case of its own and lands here, as would any name the
            // switch does not list.
            default:
                Cylinder(weapon, s_olive, new Vector3(0f, 0.02f, 0.25f), new Vector3(0.12f, 0.4f, 0.12f), pitch: 90f);
                Cylinder(weapon, s_metal, new Vector3(0f, -0.05f, 0.05f), new Vector3(0.16f, 0.12f, 0.16f), pitch: 90f);
                break;
        }
    }

    /// <summary>A point ahead of the barrel, for what comes out of it (the flame thrower's jet).</summary>
    public static SceneObject Muzzle(Weapon weapon, float forward)
    {
        // Each call makes a new child object, so a caller should keep the result. Being parented
        // to the weapon, it follows the weapon's aim.
        var muzzle = new SceneObject(weapon.World, "Muzzle", weapon.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.03f, forward);
        return muzzle;
    }

    private static void Box(SceneObject parent, Material material, Vector3 position, Vector3 scale) => Part(parent, Mesh.Box, material, position, scale, 0f);

    /// <summary>
    /// The cylinder mesh stands along y. A pitch of 90 lays it along z, and the scale's y is still
    /// its length, because scale applies along the part's own axes before the turn.
    /// </summary>
    private static void Cylinder(SceneObject parent, Material material, Vector3 position, Vector3 scale, float pitch = 0f) => Part(parent, Mesh.Cylinder, material, position, scale, pitch);

    private static void Part(SceneObject parent, Mesh mesh, Material material, Vector3 position, Vector3 scale, float pitch)
    {
        var part = new SceneObject(parent.World, "Part", parent.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalRotation = MathEx.Euler(pitch, 0f, 0f);
        part.Transform.LocalScale = scale;
        part.AddComponent<MeshRenderer>().Set(mesh, material);
    }
}
