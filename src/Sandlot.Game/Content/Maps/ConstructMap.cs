/*
 * Builds the layout through Build, which sets up terrain, colours and surfaces, then places the
 * concrete frame, the Yard props and the Hoard fence with one MapKit. Heights flow from one call
 * to the next: floors, roof, office and top are returned by the kit and become the level for
 * whatever stands on or leads up to them. Height is Base flattened by s_zones with a rim added,
 * and the zones keep level ground under the frame, the containers and the office. Vector2
 * positions hold X and Z.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Game.Content.Maps.Kit;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Weapons.Impacts;
using static Sandlot.Game.Content.Maps.Kit.Palette;

namespace Sandlot.Game.Content.Maps;

/// <summary>A building site at noon: a three-storey concrete frame under a tower crane, container stacks, pipes and spoil heaps.</summary>
internal static class ConstructMap
{
    private static readonly Color Dirt = Hex("#8c7c66");
    private static readonly Color DirtLight = Hex("#93826b");
    private static readonly Color Gravel = Hex("#8e8a82");
    private static readonly Color GravelLight = Hex("#96928a");
    private static readonly Color Concrete = Hex("#b4b2ac");
    private static readonly Color Slab = Hex("#a3a19b");
    private static readonly Color Yellow = Hex("#f0b42a");
    private static readonly Color Weight = Hex("#5a5e66");
    private static readonly Color Blue = Hex("#2f5f9a");
    private static readonly Color Red = Hex("#a8452c");
    private static readonly Color Green = Hex("#4f7a4a");
    private static readonly Color Hoarding = Hex("#dcdcd4");
    private static readonly Color Sand = Hex("#d6b77e");
    private static readonly Color Pallet = Hex("#9a7448");
    private static readonly Color Brick = Hex("#a6533a");

    private static readonly Vector2[] s_spawns =
    [
        new(-50f, -46f), new(-8f, -50f), new(36f, -48f), new(52f, -10f), new(52f, 36f),
        new(10f, 52f), new(-30f, 50f), new(-52f, 8f), new(-18f, -20f),
    ];

    /// <summary>
    /// Must stay below s_spawns, because static initialisers run in textual order and BuildZones
    /// reads that array.
    /// </summary>
    private static readonly FlatZone[] s_zones = BuildZones();

    public static MapLayout Build()
    {
        var air = new MapAtmosphere(
            Sky: Hex("#a9c3dc"),
            SunDirection: new Vector3(0.4f, -0.8f, 0.45f),
            SunColor: Hex("#fff8ec"),
            SunIntensity: 0.9f,
            Ambient: Hex("#5c6270"),
            Fog: Hex("#c7d0d8"),
            FogStart: 50f,
            FogEnd: 220f);
        var layout = new MapLayout(SceneNames.Construct, new HeightField(Height, 150f, 2.5f), Paint, air);
        layout.Made(ImpactSurface.Ground, Dirt, DirtLight, Gravel, GravelLight, Sand);
        layout.Made(ImpactSurface.Metal, Yellow, Weight, Blue, Red, Green);
        layout.Made(ImpactSurface.Wood, Hoarding, Pallet);
        var kit = new MapKit(layout, 33);
        kit.Spawns(s_spawns);

        var floors = kit.ConcreteFrame(0f, 4f, 14f, 18f, 3, 3.5f, Concrete, Slab);
        // The frame is 14 wide, so its east edge is at x = 7. The ramp stops 0.2 outside it, at
        // the height of floors[0].
        kit.Ramp(new Vector2(16f, 4f), new Vector2(7.2f, 4f), 4f, floors[0], Gravel);
        kit.TowerCrane(16f, -10f, 26f, 300f, Yellow, Weight);
        Yard(kit);
        Hoard(kit);
        // Index 3 is the highest level used here, so lowering the storey count of the frame means
        // revisiting this line.
        kit.BonusAt(new Vector3(2f, floors[3] + 1f, 8f));
        kit.BonusAt(new Vector3(3f, floors[1] + 1f, 0f));
        kit.Bonus(-24f, -30f);
        kit.Bonus(40f, 26f);
        kit.Bonus(-40f, 32f);
        kit.Bonus(30f, -30f);
        kit.Bonus(-44f, -10f);
        kit.Camera(new Vector3(-56f, 22f, -56f), new Vector3(4f, 7f, 6f));
        kit.Boundary();
        return layout;
    }

    /// <summary>
    /// Adds a spoil heap to the noise as a bell curve centred on (36, 44). It is 5 high in the
    /// middle, about 3 at 9 units out and 0.7 at 18. Being part of the terrain, it is also seen by
    /// the spawn pads, which sample Base.
    /// </summary>
    private static float Base(float x, float z)
    {
        var dx = x - 36f;
        var dz = z - 44f;
        var heap = 5f * MathF.Exp(-((dx * dx) + (dz * dz)) / (2f * 9f * 9f));
        return (2.2f * Noise.Fractal(x / 35f, z / 35f, 41, 2)) + heap;
    }

    private static float Height(float x, float z) => TerrainShape.Flatten(Base(x, z), x, z, s_zones) + TerrainShape.Rim(x, z, 12f, 7f);

    private static FlatZone[] BuildZones()
    {
        // The frame's pad has a fixed height of 1. The container and office pads take the natural
        // height at their own centres, which keeps cutting and filling small. They call Base,
        // since Height needs the zones being built here.
        var zones = new List<FlatZone>
        {
            FlatZone.Rect(0f, 0f, 26f, 24f, 1f, 12f),
            FlatZone.Rect(42f, 6f, 10f, 16f, Base(42f, 6f), 8f),
            FlatZone.Rect(-40f, 30f, 10f, 8f, Base(-40f, 30f), 8f),
        };
        FlatZone.AddSpawnPads(zones, s_spawns, Base);

        return [.. zones];
    }

    private static Color Paint(Vector3 c, float up)
    {
        // The gravel stays just inside the 26 by 24 frame pad, with limits that are multiples of
        // the 2.5 grid step.
        if (MathF.Abs(c.X) < 25f && MathF.Abs(c.Z) < 22.5f)
        {
            return Facet(c, Gravel, GravelLight, 43, 0.3f);
        }

        return up < 0.95f ? DirtLight : Facet(c, Dirt, DirtLight, 45, 0.3f);
    }

    private static void Yard(MapKit kit)
    {
        // Containers on the east, one with a ramp to its roof.
        kit.Container(42f, 16f, 0f, Blue, Red, 2);
        kit.Container(45.5f, 16f, 0f, Red, Blue, 1);
        // The returned roof height is where the ramp on the next line must end.
        var roof = kit.Container(42f, -2f, 0f, Green, Blue, 1);
        kit.Ramp(new Vector2(42f, -14f), new Vector2(42f, -5.2f), 2.4f, roof, Gravel);
        kit.Container(48f, 2f, 90f, Blue, Green, 1);

        // Site office cabins on the north-west.
        var office = kit.Block(-40f, 30f, 8f, 2.8f, 3f, Blue);
        // The upper cabin's centre is half its height above the lower one's top, so it sits flush
        // on it.
        kit.Box(new Vector3(-40f, office + 1.4f, 30f), new Vector3(8f, 2.8f, 3f), Hoarding);
        kit.Stairs(new Vector2(-40f, 35f), new Vector2(-40f, 31.6f), 1.4f, office, Weight);
        kit.Block(-46f, 24f, 1.2f, 2.3f, 1.2f, Green);
        kit.Block(-47.5f, 24f, 1.2f, 2.3f, 1.2f, Blue);

        // Concrete pipes stacked on the south-west, sand and gravel heaps, pallets of bricks.
        for (var i = 0; i < 4; i++)
        {
            kit.LyingCylinder(-26f + (i * 1.9f), -34f, 0f, 1.8f, 4f, Concrete);
        }

        // The upper row is shifted sideways by 0.95, half the pipe spacing, and raised 1.5 over
        // lower centres taken to be 0.81 above the ground. That puts neighbouring centres about
        // 1.78 apart, just under the 1.8 diameter, so the pipes touch.
        var g = kit.Layout.Terrain.LowestUnder(-23f, -34f, 4f, 2f, 0f) + 0.81f + 1.5f;
        for (var i = 0; i < 3; i++)
        {
            kit.Part(PartKind.Cylinder, new Vector3(-25.05f + (i * 1.9f), g, -34f), new Vector3(1.8f, 4f, 1.8f), Concrete, new Vector3(90f, 0f, 0f));
        }

        Heap(kit, -8f, -32f, 7f, 3f, Sand);
        Heap(kit, 22f, -34f, 8f, 3.5f, Gravel);
        for (var i = 0; i < 6; i++)
        {
            var p = MapKit.Along(-30f, -14f, i * 60f, 5f);
            var top = kit.Crate(p.X, p.Y, 1.2f, Pallet, i * 15f);
            // Starts 0.6 below the pallet top, so the 1 high brick block shows only 0.4 of itself.
            kit.Crate(p.X, p.Y, 1f, Brick, i * 15f, top - 0.6f);
        }

        // Jersey barriers as cover across the open ground.
        for (var i = 0; i < 8; i++)
        {
            // Eight spots on a ring of radius 34, the first at 20 degrees. Adding 90 to the same
            // angle for the yaw turns the barrier's long side across the spoke, and spots that
            // aren't clear are skipped.
            var p = MapKit.Along(0f, 0f, 20f + (i * 45f), 34f);
            if (kit.IsClear(p.X, p.Y, 2f))
            {
                kit.Block(p.X, p.Y, 0.8f, 1.1f, 3.2f, Concrete, 20f + (i * 45f) + 90f);
            }
        }

        kit.MobileCrane(-28f, 8f, 160f, 38f, Yellow, Weight);
        kit.Ramp(new Vector2(-10f, 40f), new Vector2(-10f, 30f), 4f, kit.Ground(-10f, 30f) + 2.4f, Gravel);
    }

    /// <summary>
    /// Stands a cone on the lowest ground under its footprint, lowered by MapKit.Sink, so that its
    /// base has no gap on a slope. A part is placed by its centre, hence the added half height.
    /// </summary>
    private static void Heap(MapKit kit, float x, float z, float width, float height, Color color)
    {
        var g = kit.Layout.Terrain.LowestUnder(x, z, width / 2f, width / 2f, 0f) - MapKit.Sink;
        kit.Part(PartKind.Cone, new Vector3(x, g + (height / 2f), z), new Vector3(width, height, width), color);
    }

    private static void Hoard(MapKit kit)
    {
        // A site hoarding just inside the rim, with gates.
        const float E = 63f;
        // The opening height of 9 is above the 2.4 wall, so no lintel is left over the gates. The
        // south gate is in the middle; the north one, at 0.3 of 126, is centred near x = -25. The
        // east and west sides have no gate.
        kit.WallWithOpenings(new Vector2(-E, -E), new Vector2(E, -E), 2.4f, 0.3f, Hoarding, 9f, new Vector2(0.5f, 8f));
        kit.WallWithOpenings(new Vector2(-E, E), new Vector2(E, E), 2.4f, 0.3f, Hoarding, 9f, new Vector2(0.3f, 8f));
        kit.Wall(new Vector2(-E, -E), new Vector2(-E, E), 2.4f, 0.3f, Hoarding);
        kit.Wall(new Vector2(E, -E), new Vector2(E, E), 2.4f, 0.3f, Hoarding);
    }
}
