/*
 * Registers the templates that spawn props by name, along with the blast effect the barrel refers
 * to. Register stores one factory per name, and these names must match the template strings in
 * PropCatalog. When a factory runs, Build assembles the parts each prop shares, such as the
 * network view, body, sync and impact sound, and calls back into the prop's own lambda for
 * colliders and visuals. A prop explodes only if its factory also passes a function that makes an
 * explosion setup, as the barrel does.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Networking.Sync;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Weapons.Impacts;
using Sandlot.Game.WorldObjects;
using Sandlot.Game.WorldObjects.Rules;

namespace Sandlot.Game.Content.Props;

/// <summary>
/// The spawn menu's props: networked bodies tagged "Prop" whose pose every client sees, and the barrel's blast
/// effect. The colliders sit on each root, so the root carries the tag for shots, the remove ray and blasts alike.
/// </summary>
public static class PropTemplates
{
    /// <summary>The local effect shown where a prop blows up.</summary>
    public const string Explosion = "PropExplosion";

    /// <summary>
    /// Shared by all copies of the props, so spawning another crate creates no new material.
    /// </summary>
    private static readonly Material s_wood = new("Prop Wood", new Color(0.72f, 0.50f, 0.28f));
    private static readonly Material s_woodDark = new("Prop Wood Dark", new Color(0.50f, 0.33f, 0.18f));
    private static readonly Material s_barrel = new("Prop Barrel", new Color(0.75f, 0.16f, 0.14f));
    private static readonly Material s_cone = new("Prop Cone", new Color(0.98f, 0.45f, 0.10f));
    private static readonly Material s_white = new("Prop White", new Color(0.95f, 0.95f, 0.95f));
    private static readonly Material s_ball = new("Prop Ball", new Color(0.20f, 0.55f, 0.95f));
    private static readonly Material s_rubber = new("Prop Rubber", new Color(0.12f, 0.12f, 0.13f));

    public static void Register(World world)
    {
        // The barrel's setup names its effect by this same constant, so the key here and the name
        // there cannot drift apart.
        world.Templates.Register(Explosion, ExplosionTemplate.Build);
        // The lambda runs at each spawn, not here, so each crate gets its own objects. The name is
        // given twice: first as the template's key, then as the spawned object's name.
        world.Templates.Register("Crate", w => Build(w, "Crate", ImpactSurface.Wood, 20f, root =>
        {
            root.AddComponent<BoxCollider>().Size = Vector3.One;
            Visual(root, "Box", Mesh.Box, s_wood, Vector3.Zero, Vector3.One);
            // Slightly wider than the crate, so the band stands out 0.01 on each side instead of
            // sharing a face with the box and flickering.
            Visual(root, "Band", Mesh.Box, s_woodDark, Vector3.Zero, new Vector3(1.02f, 0.2f, 1.02f));
        }));
        // BarrelBlast is passed as a function, not called here; Build calls it once for each
        // barrel.
        world.Templates.Register("Barrel", w => Build(w, "Barrel", ImpactSurface.Metal, 30f, BarrelBlast, root =>
        {
            var collider = root.AddComponent<CylinderCollider>();
            collider.Radius = 0.4f;
            collider.Height = 1.2f;
            // The cylinder mesh is one unit wide and high, so the scale takes the diameter: 0.8
            // for the collider's radius of 0.4. Change the two together.
            Visual(root, "Body", Mesh.Cylinder, s_barrel, Vector3.Zero, new Vector3(0.8f, 1.2f, 0.8f));
            Visual(root, "Ring", Mesh.Cylinder, s_rubber, new Vector3(0f, 0.3f, 0f), new Vector3(0.82f, 0.06f, 0.82f));
        }));
        world.Templates.Register("TrafficCone", w => Build(w, "TrafficCone", ImpactSurface.Ground, 3f, root =>
        {
            root.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.8f, 0.5f);
            Visual(root, "Cone", Mesh.Cone, s_cone, new Vector3(0f, 0.05f, 0f), new Vector3(0.45f, 0.7f, 0.45f));
            Visual(root, "Stripe", Mesh.Cylinder, s_white, new Vector3(0f, 0.05f, 0f), new Vector3(0.3f, 0.1f, 0.3f));
            // Reaches down to -0.4, level with the bottom of the collider's box, so the cone looks
            // as if it stands on the ground.
            Visual(root, "Base", Mesh.Box, s_cone, new Vector3(0f, -0.36f, 0f), new Vector3(0.55f, 0.08f, 0.55f));
        }));
        world.Templates.Register("Plank", w => Build(w, "Plank", ImpactSurface.Wood, 12f, root =>
        {
            root.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.12f, 3f);
            Visual(root, "Board", Mesh.Box, s_wood, Vector3.Zero, new Vector3(0.4f, 0.12f, 3f));
        }));
        world.Templates.Register("BeachBall", w => Build(w, "BeachBall", ImpactSurface.Ground, 1f, root =>
        {
            root.AddComponent<SphereCollider>().Radius = 0.5f;
            // The collider was added on the line above, so the lookup cannot return null. This is
            // the one prop here that sets its own bounce and friction.
            root.GetComponent<SphereCollider>()!.Material = new PhysicsMaterial { Bounciness = 0.7f, Friction = 0.4f };
            Visual(root, "Ball", Mesh.Sphere, s_ball, Vector3.Zero, Vector3.One);
            Visual(root, "Band", Mesh.Cylinder, s_white, Vector3.Zero, new Vector3(1.01f, 0.25f, 1.01f));
        }));
        world.Templates.Register("Tyre", w => Build(w, "Tyre", ImpactSurface.Ground, 9f, root =>
        {
            var collider = root.AddComponent<CylinderCollider>();
            collider.Radius = 0.45f;
            collider.Height = 0.3f;
            Visual(root, "Rubber", Mesh.Cylinder, s_rubber, Vector3.Zero, new Vector3(0.9f, 0.3f, 0.9f));
            // At 0.32 high against the tyre's 0.3, the hub shows 0.01 above each flat face.
            Visual(root, "Hub", Mesh.Cylinder, s_white, Vector3.Zero, new Vector3(0.4f, 0.32f, 0.4f));
        }));
    }

    /// <summary>What the barrel's blast deals at its centre; the strongest prop blast.</summary>
    public const float BarrelBlastDamage = 80f;

    /// <summary>An oil barrel: a strong blast that sets off the barrels around it.</summary>
    private static ExplodeSetup BarrelBlast() => new()
    {
        chain_reaction = true,
        damage = BarrelBlastDamage,
        radius = 6f,
        explosion_particle = Explosion,
    };

    /// <summary>
    /// For props that do not explode: the null blast makes the full overload leave the prop type
    /// and explosion setup untouched.
    /// </summary>
    private static SceneObject Build(World world, string name, ImpactSurface surface, float mass, Action<SceneObject> shape) =>
        Build(world, name, surface, mass, null, shape);

    private static SceneObject Build(World world, string name, ImpactSurface surface, float mass, Func<ExplodeSetup>? blast, Action<SceneObject> shape)
    {
        var root = new SceneObject(world, name) { Tag = Tags.Prop };
        var view = root.AddComponent<NetworkView>();
        PropProtection.Configure(view, world);
        var body = root.AddComponent<RigidBody>();
        body.Mass = mass;
        body.Interpolate = true;
        // The prop's own colliders and visuals go on here. The callback can already find the
        // network view and the rigid body on the root, but not yet Prop, TransformSync or
        // SurfaceMaterial, which are added below.
        shape(root);
        root.AddComponent<TransformSync>();
        var prop = root.AddComponent<Prop>();
        root.AddComponent<SurfaceMaterial>().surface = surface;
        Sound.ImpactSound.AddTo(root, Engine.Audio.Synth.SoundNames.PropImpact, 1.5f, 12f);
        if (blast != null)
        {
            prop.prop_type = PropType.Explode;
            // Calling the function here gives each prop its own setup object, so changing one
            // barrel's blast leaves the others alone.
            prop.explode_setup = blast();
        }

        return root;
    }

    /// <summary>
    /// Adds a child that is only drawn. It gets no collider, so its size affects looks alone, and a
    /// change of shape must also be made to the collider on the root.
    /// </summary>
    private static void Visual(SceneObject root, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var part = new SceneObject(root.World, name, root.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.AddComponent<MeshRenderer>().Set(mesh, material);
    }
}
