/*
 * Adds the extra load that Build asks for when its stress flag is set, on top of the normal scene.
 * BuildStress scatters the meshes, then places the smoke emitters, and ends by calling
 * BuildStressUi. It relies on Add and GroundHeight from the main part of the class.
 */
using System.Numerics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;

namespace Sandlot.Desktop.Sample;

/// <summary>The heavy variant for measuring: 2,000 mesh renderers of 10 kinds (most static, a quarter moving), about 500 particles and 200 UI elements.</summary>
internal static partial class SampleScene
{
    public const int StressMeshes = 2000;
    public const int StressMoving = 500;

    private static void BuildStress(World world, SamplePalette palette)
    {
        Mesh[] kinds = [Mesh.Box, Mesh.Sphere, Mesh.Cylinder, Mesh.Capsule, Mesh.Cone, Mesh.Plane, SampleShapes.Hill, SampleShapes.Pyramid, SampleShapes.Wedge, SampleShapes.Rock];
        Material[] materials = [palette.Red, palette.Orange, palette.Yellow, palette.Blue, palette.Purple, palette.Teal, palette.White, palette.Stone];
        // The fixed seed repeats the same layout in each run, so measurements can be compared.
        // Adding, removing or reordering draws in the loop moves the objects that follow.
        var random = new Engine.Random.RandomSource(7);
        for (var i = 0; i < StressMeshes; i++)
        {
            var moving = i < StressMoving;
            var angle = random.Range(0f, MathF.Tau);
            var radius = moving ? random.Range(12f, 30f) : random.Range(14f, 75f);
            var at = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            var size = random.Range(0.6f, 1.6f);
            // With 10 meshes and 8 materials the pairing repeats after 40 objects, the least
            // common multiple.
            var mesh = kinds[i % kinds.Length];
            var obj = Add(world, "Stress " + i, mesh, materials[i % materials.Length], at + new Vector3(0f, GroundHeight(at) + (size * 0.6f), 0f), new Vector3(size), isStatic: !moving);
            if (moving)
            {
                var spinner = obj.AddComponent<Spinner>();
                spinner.Phase = i * 0.37f;
                // i % 7 runs from 0 to 6, giving speeds from 20 to 80 degrees per second.
                spinner.DegreesPerSecond = 20f + (i % 7 * 10f);
            }
        }

        for (var i = 0; i < 4; i++)
        {
            var emitter = new SceneObject(world, "Stress Smoke " + i);
            // Spreads the four emitters evenly about the centre: x is -12, -4, 4 and 12.
            emitter.Transform.Position = new Vector3((i - 1.5f) * 8f, 1f, 12f);
            emitter.Transform.Forward = Vector3.UnitY;
            var effect = emitter.AddComponent<ParticleEffect>();
            effect.Loop = true;
            // At 40 per second and a mean lifetime of 3 seconds, an emitter keeps about 120
            // particles alive, so the four hold about 480.
            effect.RatePerSecond = 40f;
            effect.MinLifetime = 2.5f;
            effect.MaxLifetime = 3.5f;
            effect.MinSpeed = 1f;
            effect.MaxSpeed = 2.5f;
            effect.MinSize = 0.3f;
            effect.MaxSize = 0.6f;
            effect.EndSizeFactor = 2f;
            effect.ConeAngle = 35f;
            effect.StartColor = new Engine.Mathematics.Color(0.9f, 0.6f, 0.3f, 0.8f);
            effect.EndColor = new Engine.Mathematics.Color(0.5f, 0.5f, 0.5f, 0f);
        }

        BuildStressUi(world);
    }
}
