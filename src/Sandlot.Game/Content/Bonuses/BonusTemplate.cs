/*
 * Builds the bonus object that a world's template registry makes under the bonus name. Register
 * hands over Build, which puts the network view and trigger on the root, hangs the looks under it
 * as children, and gives the Bonus component the array of looks. Marker comes last because its
 * component needs that Bonus. The look builders share two helpers: Look makes the scaled parent
 * with its disc, and Part adds one mesh to it.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.WorldObjects.Bonuses;

namespace Sandlot.Game.Content.Bonuses;

/// <summary>
/// The "Bonus" pick-up: a trigger sphere on a still root and one look per kind (a health pack and four weapons
/// floating over a glowing disc), of which the bonus shows only its own. It never moves, so nothing is synchronised.
/// </summary>
public static class BonusTemplate
{
    /// <summary>
    /// Applies to the root, whose scale is left alone here, so WeaponScale enlarges the models
    /// without widening the pick-up area.
    /// </summary>
    public const float TriggerRadius = 0.9f;

    /// <summary>The weapon looks are the hand-held models, enlarged so they read from a distance.</summary>
    private const float WeaponScale = 1.6f;

    /// <summary>
    /// These materials are static, so every world in the process draws its bonuses with the same
    /// instances; changing one at run time would recolour them all.
    /// </summary>
    private static readonly Material s_medWhite = new("Bonus Med White", new Color(0.96f, 0.96f, 0.94f));
    private static readonly Material s_medRed = new("Bonus Med Red", new Color(0.85f, 0.10f, 0.12f));
    private static readonly Material s_metal = new("Bonus Metal", new Color(0.16f, 0.17f, 0.19f));
    private static readonly Material s_steel = new("Bonus Steel", new Color(0.45f, 0.47f, 0.50f));
    private static readonly Material s_wood = new("Bonus Wood", new Color(0.55f, 0.33f, 0.16f));
    private static readonly Material s_olive = new("Bonus Olive", new Color(0.33f, 0.38f, 0.20f));
    /// <summary>
    /// Unlit, as is the weapon glow, so the disc keeps its full colour in shadow.
    /// </summary>
    private static readonly Material s_healGlow = new("Bonus Heal Glow", new Color(0.35f, 1f, 0.45f)) { Lit = false };
    private static readonly Material s_weaponGlow = new("Bonus Weapon Glow", new Color(1f, 0.80f, 0.25f)) { Lit = false };

    /// <summary>Reusable: a taken bonus is kept for the next one the master client puts out.</summary>
    public static void Register(World world) => world.Templates.Register(TemplateNames.Bonus, Build, reusable: true);

    private static SceneObject Build(World world)
    {
        var root = new SceneObject(world, TemplateNames.Bonus);
        root.AddComponent<NetworkView>();
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = TriggerRadius;
        trigger.IsTrigger = true;

        // Indexed by the number of the BonusType, so KindCount has to be greater than each value
        // used below. A kind with no line here keeps a null entry, which the nullable element type
        // allows.
        var looks = new SceneObject?[BonusManager.KindCount];
        looks[(int)BonusType.Hp] = HealthPack(root);
        // The two rifles share one shape and differ only in object name and stock material.
        looks[(int)BonusType.M4A1] = Rifle(root, nameof(BonusType.M4A1), s_metal);
        looks[(int)BonusType.AK47] = Rifle(root, nameof(BonusType.AK47), s_wood);
        looks[(int)BonusType.Shotgun] = Shotgun(root);
        looks[(int)BonusType.RPG] = Launcher(root);
        var bonus = root.AddComponent<Bonus>();
        bonus.visual_objects = looks;
        Marker(root, bonus);
        return root;
    }

    /// <summary>A column of light from just above the look to a few metres up, with sparkles drifting up it.</summary>
    private static void Marker(SceneObject root, Bonus bonus)
    {
        var marker = new SceneObject(root.World, "Marker", root.Transform);
        var column = marker.AddComponent<LineRenderer>();
        // The points are local to the marker, so the column stands wherever the root is placed.
        column.UseWorldSpace = false;
        column.Width = 0.07f;
        column.SetPoints(new Vector3(0f, 0.9f, 0f), new Vector3(0f, 4.5f, 0f));

        var sparkle = new SceneObject(root.World, "Sparkle", marker.Transform);
        sparkle.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        // Pitches the emitter a quarter turn so that its cone points up along the column instead
        // of sideways.
        sparkle.Transform.LocalRotation = MathEx.Euler(-90f, 0f, 0f);
        var effect = sparkle.AddComponent<ParticleEffect>();
        effect.CosmeticRandom = true;
        effect.Additive = true;
        effect.Loop = true;
        effect.RatePerSecond = 5f;
        effect.MinLifetime = 1.2f;
        effect.MaxLifetime = 1.8f;
        effect.MinSpeed = 1.2f;
        // At constant speed the longest climb is 2 × 1.8 = 3.6, which from the start height of 0.9
        // ends at 4.5, the top of the column. Change speed, lifetime and column height together.
        effect.MaxSpeed = 2f;
        effect.MinSize = 0.12f;
        effect.MaxSize = 0.2f;
        effect.EndSizeFactor = 0.4f;
        effect.ConeAngle = 6f;
        // At 5 a second and at most 1.8 seconds of life, about 9 sparkles are alive at once, so
        // this cap leaves room and does not thin the stream.
        effect.MaxParticles = 12;

        var component = root.AddComponent<BonusMarker>();
        component.bonus = bonus;
        component.marker = marker;
        component.column = column;
        component.sparkle = effect;
    }

    private static SceneObject HealthPack(SceneObject root)
    {
        var look = Look(root, nameof(BonusType.Hp), 1f, s_healGlow);
        Part(look, Mesh.Box, s_medWhite, new Vector3(0f, 0f, 0f), new Vector3(0.6f, 0.4f, 0.45f));
        // The two red bars cross at the centre and are 0.47 deep against the white box's 0.45, so
        // they stand out slightly at front and back. Equal depths would put the faces in one plane
        // and make them flicker.
        Part(look, Mesh.Box, s_medRed, new Vector3(0f, 0f, 0f), new Vector3(0.42f, 0.12f, 0.47f));
        Part(look, Mesh.Box, s_medRed, new Vector3(0f, 0f, 0f), new Vector3(0.12f, 0.42f, 0.47f));
        Part(look, Mesh.Box, s_medWhite, new Vector3(0f, 0.24f, 0f), new Vector3(0.2f, 0.08f, 0.08f));
        return look;
    }

    /// <summary>
    /// Sizes and offsets are in the look's own space, before WeaponScale: the 0.35 barrel ends up
    /// 0.35 × 1.6 = 0.56 long. The weapon points along Z.
    /// </summary>
    private static SceneObject Rifle(SceneObject root, string name, Material stock)
    {
        var look = Look(root, name, WeaponScale, s_weaponGlow);
        Part(look, Mesh.Box, s_metal, new Vector3(0f, 0f, 0.05f), new Vector3(0.07f, 0.1f, 0.55f));
        Part(look, Mesh.Box, s_metal, new Vector3(0f, 0f, 0.45f), new Vector3(0.03f, 0.03f, 0.35f));
        Part(look, Mesh.Box, stock, new Vector3(0f, -0.02f, -0.3f), new Vector3(0.06f, 0.1f, 0.25f));
        Part(look, Mesh.Box, s_metal, new Vector3(0f, -0.12f, 0.1f), new Vector3(0.05f, 0.16f, 0.07f));
        return look;
    }

    private static SceneObject Shotgun(SceneObject root)
    {
        var look = Look(root, nameof(BonusType.Shotgun), WeaponScale, s_weaponGlow);
        Part(look, Mesh.Box, s_wood, new Vector3(0f, -0.02f, -0.25f), new Vector3(0.07f, 0.1f, 0.35f));
        Part(look, Mesh.Box, s_steel, new Vector3(0f, 0.02f, 0.2f), new Vector3(0.05f, 0.05f, 0.7f));
        Part(look, Mesh.Box, s_wood, new Vector3(0f, -0.04f, 0.2f), new Vector3(0.06f, 0.05f, 0.2f));
        return look;
    }

    private static SceneObject Launcher(SceneObject root)
    {
        var look = Look(root, nameof(BonusType.RPG), WeaponScale, s_weaponGlow);
        // The cylinder's length runs along Y, so the 0.55 is its length and the 90 degree pitch
        // lays it along Z, like the other weapons. The cone is turned the same way to sit at the
        // tube's end.
        Part(look, Mesh.Cylinder, s_olive, new Vector3(0f, 0.05f, 0f), new Vector3(0.14f, 0.55f, 0.14f), pitch: 90f);
        Part(look, Mesh.Cone, s_olive, new Vector3(0f, 0.05f, 0.36f), new Vector3(0.12f, 0.16f, 0.12f), pitch: 90f);
        Part(look, Mesh.Box, s_metal, new Vector3(0f, -0.08f, -0.05f), new Vector3(0.05f, 0.14f, 0.08f));
        return look;
    }

    /// <summary>One kind's look: the model, scaled, over a disc in the colour of its family (green heals, gold arms).</summary>
    private static SceneObject Look(SceneObject root, string name, float scale, Material glow)
    {
        var look = new SceneObject(root.World, name, root.Transform);
        var disc = new SceneObject(root.World, "Disc", look.Transform);
        // Divided by the scale because the parent's scale multiplies it again: for a weapon, -0.75
        // / 1.6 is about -0.47, and times 1.6 gives -0.75. Discs therefore have the same height
        // and size under the health pack and the weapons.
        disc.Transform.LocalPosition = new Vector3(0f, -0.75f / scale, 0f);
        disc.Transform.LocalScale = new Vector3(1.2f, 0.04f, 1.2f) / scale;
        disc.AddComponent<MeshRenderer>().Set(Mesh.Cylinder, glow);
        look.Transform.LocalScale = new Vector3(scale);
        return look;
    }

    /// <summary>
    /// Position and scale are relative to the look, so the part grows with it; pitch turns the part
    /// about its own X axis, in degrees.
    /// </summary>
    private static void Part(SceneObject look, Mesh mesh, Material material, Vector3 position, Vector3 scale, float pitch = 0f)
    {
        var part = new SceneObject(look.World, "Part", look.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalRotation = MathEx.Euler(pitch, 0f, 0f);
        part.Transform.LocalScale = scale;
        part.AddComponent<MeshRenderer>().Set(mesh, material);
    }
}
