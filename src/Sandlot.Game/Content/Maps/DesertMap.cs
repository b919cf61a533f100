/*
 * Builds the layout through Build, which shapes and colours the ground, then calls Court, Temple,
 * Houses, Mesas, Oasis and Scatter with one shared MapKit. Scatter goes last of these because it
 * asks the kit for clear ground, and a check can only know about what is already placed. Height
 * levels the dunes of Base with s_zones, and the house positions appear both there and in Houses,
 * so they must be moved together. Vector2 positions hold X and Z, and MapKit.Along gives points at
 * an angle and distance.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Game.Content.Maps.Kit;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Weapons.Impacts;
using static Sandlot.Game.Content.Maps.Kit.Palette;

namespace Sandlot.Game.Content.Maps;

/// <summary>Dunes around a sunken temple court: broken columns, roofless houses, red rock mesas and a natural arch.</summary>
internal static class DesertMap
{
    private static readonly Color Sand = Hex("#e3c28a");
    private static readonly Color SandLight = Hex("#e7c892");
    private static readonly Color SandShade = Hex("#cfa56f");
    private static readonly Color Paving = Hex("#d9b98e");
    private static readonly Color Stone = Hex("#d8b27c");
    private static readonly Color StoneDark = Hex("#b88d5c");
    private static readonly Color Rock = Hex("#a8603f");
    private static readonly Color RockDark = Hex("#96502f");
    private static readonly Color Cloth = Hex("#b8412e");
    private static readonly Color ClothTeal = Hex("#2f8c8a");
    private static readonly Color Palm = Hex("#6f8a3a");
    private static readonly Color Wood = Hex("#8a6040");

    private static readonly Vector2[] s_spawns =
    [
        new(-48f, -20f), new(-20f, -52f), new(24f, -52f), new(52f, -26f),
        new(52f, 22f), new(12f, 54f), new(-22f, 50f), new(-52f, 14f), new(6f, -34f), new(34f, 4f),
    ];

    /// <summary>
    /// Must stay below s_spawns, because static initialisers run in textual order and BuildZones
    /// reads that array.
    /// </summary>
    private static readonly FlatZone[] s_zones = BuildZones();

    public static MapLayout Build()
    {
        var air = new MapAtmosphere(
            Sky: Hex("#9cc7e6"),
            SunDirection: new Vector3(-0.5f, -0.75f, 0.45f),
            SunColor: Hex("#fff0d2"),
            SunIntensity: 0.9f,
            Ambient: Hex("#5a4c40"),
            Fog: Hex("#e6d3b0"),
            FogStart: 60f,
            FogEnd: 230f);
        var layout = new MapLayout(SceneNames.Desert, new HeightField(Height, 150f, 2.5f), Paint, air);
        layout.Made(ImpactSurface.Ground, Sand, SandLight, SandShade, Cloth, ClothTeal);
        layout.Made(ImpactSurface.Wood, Wood);
        layout.Made(ImpactSurface.Foliage, Palm);
        var kit = new MapKit(layout, 11);
        kit.Spawns(s_spawns);

        Court(kit);
        Temple(kit);
        Houses(kit);
        Mesas(kit);
        Oasis(kit);
        Scatter(kit);

        kit.Bonus(0f, 20.5f, 1.2f);
        kit.Bonus(-30f, 30f);
        kit.Bonus(38f, 38f);
        kit.Bonus(45f, -40f);
        kit.Bonus(-42f, -42f);
        kit.Bonus(-12f, -12f);
        kit.Bonus(60f, 0f);
        kit.Bonus(-5f, 60f);
        kit.Camera(new Vector3(60f, 22f, -62f), new Vector3(-4f, 4f, 8f));
        kit.Boundary();
        return layout;
    }

    /// <summary>
    /// Mixes broad noise with wavy dune ridges. The sine is mapped to 0 to 1 and then squared,
    /// which flattens the troughs and sharpens the crests: a sine of 1 adds 2.6, 0 adds 0.65 and -1
    /// adds nothing. Crests lie about 44 units apart (7 times two pi), and warp bends their lines.
    /// </summary>
    private static float Base(float x, float z)
    {
        var warp = 3f * Noise.Fractal(x / 50f, z / 50f, 3, 2);
        var ridges = 0.5f + (0.5f * MathF.Sin(((x * 0.75f) + (z * 0.66f)) / 7f + warp));
        return (4.5f * Noise.Fractal(x / 30f, z / 30f, 7, 3)) + (2.6f * ridges * ridges);
    }

    private static float Height(float x, float z) => TerrainShape.Flatten(Base(x, z), x, z, s_zones) + TerrainShape.Rim(x, z, 16f, 9f);

    private static FlatZone[] BuildZones()
    {
        // The court is levelled to 1. Each house pad keeps the dune height at its own centre, read
        // from Base because Height would need the zones that are still being built.
        var zones = new List<FlatZone>
        {
            FlatZone.Circle(0f, 0f, 24f, 1f, 14f),
            FlatZone.Rect(34f, 36f, 8f, 8f, Base(34f, 36f), 8f),
            FlatZone.Rect(-32f, 20f, 7f, 6f, Base(-32f, 20f), 8f),
            FlatZone.Rect(24f, -38f, 7f, 7f, Base(24f, -38f), 8f),
        };
        FlatZone.AddSpawnPads(zones, s_spawns, Base);

        return [.. zones];
    }

    private static Color Paint(Vector3 c, float up)
    {
        // A paved square inside the levelled circle of radius 24. It is tested before the slope,
        // so paving never turns to shaded sand.
        if (MathF.Abs(c.X) < 17.5f && MathF.Abs(c.Z) < 17.5f)
        {
            return Facet(c, Paving, Stone, 5, 0.3f);
        }

        if (up < 0.9f)
        {
            return SandShade;
        }

        return Facet(c, Sand, SandLight, 3, 0.35f);
    }

    private static void Court(MapKit kit)
    {
        // A ring of columns, some standing whole, some snapped, two lying where they fell.
        for (var i = 0; i < 12; i++)
        {
            var a = i * 30f;
            var p = MapKit.Along(0f, 0f, a + 15f, 17f);
            // Columns 4 and 9 are the fallen ones. The centre lies 3 from the old base, half the
            // length of 6, so one end still touches the spot where the column stood.
            if (i is 4 or 9)
            {
                var fallen = MapKit.Along(p.X, p.Y, a + 80f, 3f);
                kit.LyingCylinder(fallen.X, fallen.Y, a + 80f, 1.3f, 6f, StoneDark);
                continue;
            }

            // Indices 0, 3 and 6 stand 7 high. The others get 2.5 + i % 4, at most 5.5, so the
            // test for more than 6 below gives a capital to whole columns only.
            var height = i % 3 == 0 ? 7f : 2.5f + (i % 4);
            var top = kit.Post(p.X, p.Y, 1.4f, height, Stone);
            if (height > 6f)
            {
                kit.Box(new Vector3(p.X, top + 0.3f, p.Y), new Vector3(2f, 0.6f, 2f), StoneDark, a);
            }
        }

        // The obelisk in the middle, seen from everywhere.
        var stoneTop = kit.Block(0f, 0f, 4f, 1f, 4f, StoneDark);
        // The shaft is centred 7 above the plinth, half its height, and the turned cube at 14.3
        // covers its top.
        kit.Box(new Vector3(0f, stoneTop + 7f, 0f), new Vector3(1.6f, 14f, 1.6f), Stone);
        kit.Part(PartKind.Box, new Vector3(0f, stoneTop + 14.3f, 0f), new Vector3(1.1f, 1.1f, 1.1f), Cloth, new Vector3(45f, 0f, 45f));

        // Low broken walls for cover inside the court.
        kit.Wall(new Vector2(-10f, -8f), new Vector2(-4f, -11f), 1.2f, 0.8f, StoneDark);
        kit.Wall(new Vector2(6f, -10f), new Vector2(11f, -5f), 1.5f, 0.8f, StoneDark);
        kit.Wall(new Vector2(-12f, 4f), new Vector2(-11f, 9f), 1.1f, 0.8f, StoneDark);

        // The gate arch on the south side.
        kit.Block(-3.2f, -22f, 1.6f, 6f, 1.6f, Stone);
        kit.Block(3.2f, -22f, 1.6f, 6f, 1.6f, Stone);
        // The lintel's underside is 6 above the ground, the height of the pillars, and its 8.4
        // width passes their outer faces by 0.2. The opening between them is 4.8 wide.
        kit.Box(new Vector3(0f, kit.Ground(0f, -22f) + 6.6f, -22f), new Vector3(8.4f, 1.2f, 2f), StoneDark);

        // Market stalls with bright cloth roofs.
        Stall(kit, -14f, -16f, 30f, Cloth);
        Stall(kit, 15f, -15f, -30f, ClothTeal);
        Stall(kit, 17f, 9f, 70f, Cloth);
    }

    private static void Stall(MapKit kit, float x, float z, float yaw, Color cloth)
    {
        var top = kit.Ground(x, z) + 2.6f;
        for (var i = 0; i < 4; i++)
        {
            // Walks the four corners: i < 2 chooses front or back, and even or odd i chooses the
            // side. Pillar takes the absolute height top, so the posts end level even where the
            // ground is not.
            var p = MapKit.Along(x, z, yaw, i < 2 ? -1.2f : 1.2f, i % 2 == 0 ? -1.6f : 1.6f);
            kit.Pillar(p.X, p.Y, 0.15f, 0.15f, top, Wood);
        }

        kit.Part(PartKind.Box, new Vector3(x, top + 0.1f, z), new Vector3(3.8f, 0.12f, 3f), cloth, new Vector3(8f, yaw, 0f));
        kit.Crate(x, z, 1f, Wood, yaw);
    }

    private static void Temple(MapKit kit)
    {
        // A raised dais with a roofless hall on it, reached by stairs from the court and a ramp for cars.
        const float Top = 2.4f;
        kit.Pillar(0f, 26f, 20f, 12f, Top, StoneDark);
        // The dais is 12 deep around z = 26, so its front edge is at z = 20, where the stairs
        // finish. The ramp likewise stops half a unit from the west edge at x = -10.
        kit.Stairs(new Vector2(0f, 16f), new Vector2(0f, 20f), 6f, Top, Stone);
        kit.Ramp(new Vector2(-20f, 18f), new Vector2(-10.5f, 24f), 4.5f, Top, StoneDark);
        kit.WallWithOpenings(new Vector2(-8f, 30f), new Vector2(8f, 30f), Top + 4.5f, 1f, Stone, Top + 2.8f, new Vector2(0.5f, 2.4f));
        kit.WallWithOpenings(new Vector2(-8f, 22.5f), new Vector2(-8f, 30f), Top + 3f, 1f, Stone, Top + 2.6f, new Vector2(0.45f, 2f));
        kit.Wall(new Vector2(8f, 22.5f), new Vector2(8f, 27f), Top + 2f, 1f, Stone);
        kit.Columns(0f, 23f, 10f, 0f, 3, 1, 1f, Top + 4.5f, Stone);
        // The underside is at Top + 4.5, where the columns end. It covers x from -6.5 to 0.5,
        // leaving the right part of the front open.
        kit.Box(new Vector3(-3f, Top + 4.9f, 23f), new Vector3(7f, 0.8f, 1.4f), StoneDark);
    }

    private static void Houses(MapKit kit)
    {
        House(kit, 34f, 36f, 5f, 4.2f);
        House(kit, -32f, 20f, -10f, 3.2f);
        House(kit, 24f, -38f, 20f, 3.8f);
    }

    private static void House(MapKit kit, float x, float z, float yaw, float height)
    {
        // Takes forward first and right second, the same order as Along.
        Vector2 P(float f, float r) => MapKit.Along(x, z, yaw, f, r);
        // The walls leave the corner at forward 5, right 5 open as a ruin. The side wall with an
        // opening is 0.85 of height and its opening is 2.6 high, so a height below about 3.06
        // would cut into the lintel; the lowest house, at 3.2, leaves 0.12.
        kit.WallWithOpenings(P(-5f, -5f), P(-5f, 5f), height, 0.8f, Stone, 2.6f, new Vector2(0.5f, 1.8f));
        kit.Wall(P(5f, -5f), P(5f, 2f), height * 0.7f, 0.8f, StoneDark);
        kit.WallWithOpenings(P(-5f, -5f), P(5f, -5f), height * 0.85f, 0.8f, Stone, 2.6f, new Vector2(0.6f, 1.8f));
        kit.Wall(P(-5f, 5f), P(1f, 5f), height, 0.8f, Stone);
        var top = kit.Ground(x, z) + height;
        // A roof beam sagging from the back wall into the room, with no collision to catch on.
        kit.Beam(new Vector3(P(-5f, 0f).X, top + 0.2f, P(-5f, 0f).Y), new Vector3(P(3f, 0f).X, top - 0.6f, P(3f, 0f).Y), 0.35f, 0.35f, Wood, collides: false);
        var c = P(2f, 2f);
        kit.Crate(c.X, c.Y, 1.1f, Wood, yaw + 12f);
    }

    private static void Mesas(MapKit kit)
    {
        Mesa(kit, -46f, 42f, 10f);
        Mesa(kit, -40f, -44f, 8f);
        Mesa(kit, 46f, -8f, 7f);

        // The natural arch: two leaning pillars and a slab across, a landmark and a jump-through for cars.
        kit.Part(PartKind.Box, new Vector3(50f, kit.Ground(50f, 40f) + 4f, 40f), new Vector3(3.5f, 9f, 4f), Rock, new Vector3(0f, 30f, 6f));
        kit.Part(PartKind.Box, new Vector3(58f, kit.Ground(58f, 34f) + 4f, 34f), new Vector3(3.5f, 9f, 4f), RockDark, new Vector3(0f, 30f, -6f));
        // Centred halfway between the pillars, which are 10 apart. The yaw of 37 follows the line
        // between them (6 in Z over 8 in X), so moving a pillar means recomputing centre and yaw.
        kit.Part(PartKind.Box, new Vector3(54f, kit.Ground(54f, 37f) + 8.6f, 37f), new Vector3(13f, 2.4f, 4.5f), Rock, new Vector3(0f, 37f, 3f));

        kit.Ramp(new Vector2(-4f, -44f), new Vector2(-4f, -36f), 4f, kit.Ground(-4f, -36f) + 2.2f, StoneDark);
    }

    private static void Scatter(MapKit kit)
    {
        for (var i = 0; i < 40; i++)
        {
            // Steps of 47 degrees spread the rocks around without repeating a heading in 40 turns,
            // and the random part hides the pattern. The smallest radius, 26, keeps them off the
            // level court.
            var p = MapKit.Along(0f, 0f, (i * 47f) + kit.Vary(-10f, 10f), kit.Vary(26f, 62f));
            var size = kit.Vary(1.2f, 2.6f);
            // The required clearance grows with the rock. A blocked spot is skipped, so 40 is an
            // upper limit.
            if (kit.IsClear(p.X, p.Y, size + 1f))
            {
                kit.Rock(p.X, p.Y, size, Rock, RockDark);
            }
        }
    }

    private static void Mesa(MapKit kit, float x, float z, float height)
    {
        // With its centre at 0.4 of the height, a tenth of the block is underground, which hides
        // the gap its 3 degree tilt would open. The side block is buried by the same share, and
        // the cap sits around the main block's top at 0.9.
        kit.Part(PartKind.Box, new Vector3(x, kit.Ground(x, z) + (height * 0.4f), z), new Vector3(9f, height, 8f), Rock, new Vector3(0f, kit.Vary(0f, 90f), 3f));
        var side = MapKit.Along(x, z, kit.Vary(0f, 360f), 5f);
        kit.Part(PartKind.Box, new Vector3(side.X, kit.Ground(side.X, side.Y) + (height * 0.25f), side.Y), new Vector3(6f, height * 0.7f, 5f), RockDark, new Vector3(0f, kit.Vary(0f, 90f), -4f));
        kit.Part(PartKind.Box, new Vector3(x + 1f, kit.Ground(x, z) + (height * 0.9f), z - 1f), new Vector3(5f, 1.2f, 4.5f), RockDark, new Vector3(4f, kit.Vary(0f, 90f), 0f));
        kit.Rock(x + 6f, z + 5f, 2.2f, Rock, RockDark);
    }

    private static void Oasis(MapKit kit)
    {
        // A dry well ringed by palms on the west.
        kit.Post(-52f, -2f, 3f, 1f, Stone);
        for (var i = 0; i < 4; i++)
        {
            var p = MapKit.Along(-52f, -2f, (i * 90f) + 40f, 5f);
            // Each palm is one unit taller than the one before, from 6.5 to 9.5.
            var top = kit.Post(p.X, p.Y, 0.45f, 6.5f + i, Wood);
            for (var leaf = 0; leaf < 5; leaf++)
            {
                // Five fronds, 72 degrees apart, turned 20 degrees further on each palm so that
                // the crowns differ. The tips hang 1.1 below the trunk top, and nothing collides
                // with them.
                var tip = MapKit.Along(p.X, p.Y, (leaf * 72f) + (i * 20f), 2.8f);
                kit.Beam(new Vector3(p.X, top, p.Y), new Vector3(tip.X, top - 1.1f, tip.Y), 0.9f, 0.12f, Palm, collides: false);
            }
        }
    }
}
