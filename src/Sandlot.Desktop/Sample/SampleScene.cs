/*
 * Assembles the sample world in a single call to Build. Build enters the world, opens a
 * construction scope and runs the builders one after another with a shared palette; the stress
 * load is optional and the UI panel comes last. Most meshes go through Add, which also marks them
 * as static or moving. Motion comes from components attached here, such as SampleCameraRig,
 * Spinner and Orbiter, so nothing in this class runs per frame. GroundHeight repeats the terrain's
 * shape as a formula, and the two have to be changed together.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;

namespace Sandlot.Desktop.Sample;

/// <summary>
/// The scene the program shows until the game's own scenes exist: a ring of pedestals with every kind of mesh turning
/// on them (primitives, a height field, custom meshes, a textured, an unlit and a see-through one), trees and rocks
/// merged as static geometry, a looping particle burst with smoke, a line and a trail, under sun, shadow and fog.
/// The UI side adds its panel through <see cref="BuildUiPanel"/>.
/// </summary>
internal static partial class SampleScene
{
    public static void Build(World world, bool stress)
    {
        // Stays open until the method returns, so the construction scope below is closed first,
        // while the world is still entered.
        using var scope = world.Enter();
        using (world.BeginConstruction())
        {
            var palette = new SamplePalette();
            BuildCamera(world);
            BuildGround(world, palette);
            BuildShowcase(world, palette);
            BuildTrees(world, palette, 36, 26f, 50f, seed: 3);
            BuildEffects(world, palette);
            if (stress)
            {
                BuildStress(world, palette);
            }

            BuildUiPanel(world);
        }
    }

    /// <summary>Implemented by the UI side in its own file: a panel with every kind of UI element and rich text.</summary>
    static partial void BuildUiPanel(World world);

    private static SceneObject Add(World world, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, bool isStatic, Transform? parent = null)
    {
        var obj = new SceneObject(world, name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        // Callers pass false for objects that get a Spinner or an Orbiter and true for scenery
        // that stays where it is put.
        obj.AddComponent<MeshRenderer>().Set(mesh, material).IsStatic = isStatic;
        return obj;
    }

    private static void BuildCamera(World world)
    {
        var camera = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 55f;
        // The rig keeps the camera within 60 units of the centre horizontally and the terrain's
        // corners lie about 113 out, so the far side stays well inside this range.
        lens.FarClip = 400f;
        // The rig sets position and direction in each frame, which is why the camera gets no
        // starting position here.
        camera.AddComponent<SampleCameraRig>();
    }

    private static void BuildGround(World world, SamplePalette palette)
    {
        // The size of 160 is given to both the heights and the mesh; keep the two equal so that
        // they describe the same area.
        var terrain = Mesh.CreateHeightField(SampleShapes.Terrain(49, 160f), new Vector2(160f, 160f));
        Add(world, "Terrain", terrain, palette.Grass, Vector3.Zero, Vector3.One, isStatic: true);
        // Taking the cylinder as one unit high, its top lies at -0.45 + 0.5 = 0.05, just above the
        // flat middle of the terrain, which GroundHeight puts at -0.3.
        Add(world, "Plaza", Mesh.Cylinder, palette.Plaza, new Vector3(0f, -0.45f, 0f), new Vector3(26f, 1f, 26f), isStatic: true);
    }

    private static void BuildShowcase(World world, SamplePalette palette)
    {
        (Mesh Mesh, Material Material, Vector3 Scale)[] exhibits =
        [
            (Mesh.Box, palette.Red, new Vector3(1.4f)),
            (Mesh.Sphere, palette.Orange, new Vector3(1.6f)),
            (Mesh.Cylinder, palette.Yellow, new Vector3(1.2f, 1.8f, 1.2f)),
            (Mesh.Capsule, palette.Blue, new Vector3(0.9f)),
            (Mesh.Cone, palette.Purple, new Vector3(1.4f, 1.8f, 1.4f)),
            (Mesh.Plane, palette.Teal, new Vector3(1.8f)),
            (SampleShapes.Hill, palette.Grass, new Vector3(2.2f, 3f, 2.2f)),
            (SampleShapes.Pyramid, palette.White, new Vector3(1.5f)),
            (Mesh.Box, palette.Checker, new Vector3(1.4f)),
            (Mesh.Sphere, palette.Glow, new Vector3(1.2f)),
            (SampleShapes.Wedge, palette.Glass, new Vector3(1.6f)),
        ];
        for (var i = 0; i < exhibits.Length; i++)
        {
            // Spaces the exhibits evenly on a circle of radius 9. Eleven exhibits stand about 33
            // degrees apart, and adding one to the array closes up the others.
            var angle = MathF.Tau * i / exhibits.Length;
            var at = new Vector3(MathF.Cos(angle) * 9f, 0f, MathF.Sin(angle) * 9f);
            Add(world, "Pedestal " + i, Mesh.Box, palette.Stone, at + new Vector3(0f, 0.4f, 0f), new Vector3(2.2f, 0.8f, 2.2f), isStatic: true);
            var (mesh, material, scale) = exhibits[i];
            // Stacks the pedestal's top at 0.8, half the exhibit's height and a gap of 0.2. The
            // box of scale 1.4 gets 0.8 + 0.7 + 0.2 = 1.7. The capsule counts its full scale as
            // half its height, giving 1.9, and the plane has no thickness to measure, so it gets a
            // fixed lift.
            var lift = mesh == Mesh.Plane ? 1.6f : 0.8f + (scale.Y * (mesh == Mesh.Capsule ? 1f : 0.5f)) + 0.2f;
            var exhibit = Add(world, mesh.Name, mesh, material, at + new Vector3(0f, lift, 0f), scale, isStatic: false);
            if (mesh == Mesh.Plane)
            {
                exhibit.Transform.LocalEulerAngles = new Vector3(-60f, 0f, 0f);
            }

            var spinner = exhibit.AddComponent<Spinner>();
            spinner.Phase = i;
            // Speeds rise from 30 for the first exhibit to 80 for the eleventh, so neighbours do
            // not turn in step.
            spinner.DegreesPerSecond = 30f + (i * 5f);
        }
    }

    private static void BuildTrees(World world, SamplePalette palette, int count, float minRadius, float maxRadius, ulong seed)
    {
        var random = new Engine.Random.RandomSource(seed);
        for (var i = 0; i < count; i++)
        {
            var angle = random.Range(0f, MathF.Tau);
            var radius = random.Range(minRadius, maxRadius);
            var at = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            // Drawn before the choice between rock and tree, so a rock uses up this draw too.
            // Moving it below the test would change the layout that the seed gives.
            var height = random.Range(3f, 6f);
            var ground = GroundHeight(at);
            // About one spot in four becomes a rock, roughly 9 of the 36.
            if (random.Value < 0.25f)
            {
                var size = random.Range(1f, 2.5f);
                Add(world, "Rock", SampleShapes.Rock, palette.Stone, at + new Vector3(0f, ground + (size * 0.25f), 0f), new Vector3(size, size * 0.6f, size * 0.9f), isStatic: true);
                continue;
            }

            Add(world, "Trunk", Mesh.Cylinder, palette.Trunk, at + new Vector3(0f, ground + (height * 0.25f), 0f), new Vector3(0.5f, height * 0.5f, 0.5f), isStatic: true);
            // The cone overlaps the trunk so that no gap shows. For a height of 4 the trunk spans
            // 0 to 2 above the ground and the leaves 1.6 to 4.4.
            Add(world, "Leaves", Mesh.Cone, palette.Leaves, at + new Vector3(0f, ground + (height * 0.75f), 0f), new Vector3(height * 0.55f, height * 0.7f, height * 0.55f), isStatic: true);
        }
    }

    /// <summary>The height of the sample terrain at a point, matching <see cref="SampleShapes.Terrain"/> closely enough to plant trees.</summary>
    private static float GroundHeight(Vector3 at)
    {
        var r = MathF.Sqrt((at.X * at.X) + (at.Z * at.Z));
        // Zero up to 22 units from the centre, which keeps the showcase area flat, and 1 from 52
        // units outwards. Squaring it below softens the start of the slope: at 37 units rise is
        // 0.5, so the hills have a quarter of their full height.
        var rise = Math.Clamp((r - 22f) / 30f, 0f, 1f);
        return rise * rise * ((6f * (1f + MathF.Sin(at.X * 0.11f) * MathF.Cos(at.Z * 0.09f))) + (2f * MathF.Sin((at.X + at.Z) * 0.23f))) - 0.3f;
    }

    private static void BuildEffects(World world, SamplePalette palette)
    {
        var fountain = new SceneObject(world, "Burst");
        fountain.Transform.Position = new Vector3(0f, 0.2f, 0f);
        fountain.Transform.Forward = Vector3.UnitY;
        var burst = fountain.AddComponent<ParticleEffect>();
        burst.Loop = true;
        // Longer than the longest lifetime of 1.5 seconds, so one burst of 140 has died out before
        // the next begins.
        burst.Duration = 1.6f;
        burst.Bursts.Add(new ParticleBurst(0f, 140));
        burst.MinLifetime = 0.9f;
        burst.MaxLifetime = 1.5f;
        burst.MinSpeed = 4f;
        burst.MaxSpeed = 9f;
        burst.MinSize = 0.15f;
        burst.MaxSize = 0.35f;
        burst.EndSizeFactor = 0.3f;
        burst.ConeAngle = 30f;
        burst.GravityScale = 1f;
        burst.StartColor = new Color(1f, 0.85f, 0.3f);
        burst.EndColor = new Color(0.9f, 0.2f, 0.1f, 0f);

        // SetSmoke looks for "Smoke" in the name, so the panel's toggle depends on it.
        var smoke = new SceneObject(world, "Smoke");
        smoke.Transform.Position = new Vector3(0f, 0.5f, 0f);
        smoke.Transform.Forward = Vector3.UnitY;
        var puff = smoke.AddComponent<ParticleEffect>();
        puff.Loop = true;
        // With lifetimes of 2 to 3 seconds this keeps about 63 particles alive.
        puff.RatePerSecond = 25f;
        puff.MinLifetime = 2f;
        puff.MaxLifetime = 3f;
        puff.MinSpeed = 0.5f;
        puff.MaxSpeed = 1.5f;
        puff.MinSize = 0.6f;
        puff.MaxSize = 1f;
        puff.EndSizeFactor = 3f;
        puff.ConeAngle = 20f;
        // A slightly negative scale turns gravity around, so the smoke drifts upwards instead of
        // falling.
        puff.GravityScale = -0.05f;
        puff.StartColor = new Color(0.35f, 0.35f, 0.38f, 0.55f);
        puff.EndColor = new Color(0.7f, 0.7f, 0.72f, 0f);

        var laser = new SceneObject(world, "Laser").AddComponent<LineRenderer>();
        laser.SetPoints(new Vector3(-9f, 2.2f, 0f), new Vector3(9f, 2.2f, 0f));
        laser.Width = 0.06f;
        laser.Color = new Color(1f, 0.2f, 0.2f, 0.9f);

        var comet = Add(world, "Comet", Mesh.Sphere, palette.Glow, new Vector3(4f, 1f, 0f), new Vector3(0.4f), isStatic: false);
        // The Orbiter overwrites the comet's starting position in its first frame and circles the
        // origin, as Center is left at zero. At its default speed of 1.5 radians per second a lap
        // takes about 4.2 seconds.
        comet.AddComponent<Orbiter>().Radius = 5f;
        var trail = comet.AddComponent<TrailRenderer>();
        // In 0.8 seconds the comet covers 1.2 radians, so the trail spans about 6 units of the
        // circle.
        trail.Lifetime = 0.8f;
        trail.StartWidth = 0.35f;
        trail.StartColor = new Color(1f, 0.95f, 0.6f, 0.9f);
        trail.EndColor = new Color(1f, 0.5f, 0.2f, 0f);
    }
}
