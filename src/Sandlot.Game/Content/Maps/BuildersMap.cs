/*
 * Builds the layout in one pass through Build, which wraps Height and Paint in a MapLayout, ties
 * colours to impact surfaces, and then hands a single MapKit to House, Street and Hedges to add
 * geometry. The ground is Base levelled by s_zones, so the plot centres (s_plots by plus or minus
 * 18) must agree between BuildZones, Paint and the house loop. Positions on the ground are Vector2
 * pairs whose Y is world Z. MapKit.Along turns local forward and right distances into such pairs.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Game.Content.Maps.Kit;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Weapons.Impacts;
using static Sandlot.Game.Content.Maps.Kit.Palette;

namespace Sandlot.Game.Content.Maps;

/// <summary>A new street of half-built houses, each at another stage: footings, brick walls, timber frames, scaffolding, a finished show house.</summary>
internal static class BuildersMap
{
    private static readonly Color Grass = Hex("#6a9a48");
    private static readonly Color GrassLight = Hex("#71a04c");
    private static readonly Color Mud = Hex("#8e7658");
    private static readonly Color MudLight = Hex("#957d5e");
    private static readonly Color Hedge = Hex("#3f7038");
    private static readonly Color Asphalt = Hex("#55585e");
    private static readonly Color AsphaltLight = Hex("#5e6168");
    private static readonly Color Pavement = Hex("#b7b4ac");
    private static readonly Color Footing = Hex("#a9a69f");
    private static readonly Color Brick = Hex("#b55b3f");
    private static readonly Color BrickDark = Hex("#9c4a34");
    private static readonly Color Timber = Hex("#d2a86e");
    private static readonly Color Scaffold = Hex("#6a7890");
    private static readonly Color Plank = Hex("#b58a55");
    private static readonly Color RoofTile = Hex("#5a4a48");
    private static readonly Color Render = Hex("#ece2cf");
    private static readonly Color Skip = Hex("#e0a020");

    /// <summary>
    /// The first four points stand on the street, within 1.5 of its centre line. The other six have
    /// a Z of 40 or more either way, and BuildZones relies on that split.
    /// </summary>
    private static readonly Vector2[] s_spawns =
    [
        new(-56f, 1.5f), new(-20f, -1.5f), new(20f, 1.5f), new(56f, -1.5f),
        new(-52f, 40f), new(-2f, 44f), new(50f, 42f), new(-50f, -42f), new(2f, -46f), new(48f, -44f),
    ];

    private static readonly float[] s_plots = [-40f, 0f, 40f];

    /// <summary>
    /// Static initialisers run in textual order, so this must stay below s_spawns and s_plots;
    /// above them, BuildZones would read null arrays.
    /// </summary>
    private static readonly FlatZone[] s_zones = BuildZones();

    public static MapLayout Build()
    {
        var air = new MapAtmosphere(
            Sky: Hex("#9fcbef"),
            SunDirection: new Vector3(-0.6f, -0.7f, 0.25f),
            SunColor: Hex("#fff3dc"),
            SunIntensity: 0.9f,
            Ambient: Hex("#4c5260"),
            Fog: Hex("#cfe0ee"),
            FogStart: 60f,
            FogEnd: 230f);
        var layout = new MapLayout(SceneNames.Builders, new HeightField(Height, 150f, 2.5f), Paint, air);
        // Surfaces are tied to colours, not to shapes, so giving a part another palette colour can
        // also change its impact surface.
        layout.Made(ImpactSurface.Ground, Grass, GrassLight, Mud, MudLight);
        layout.Made(ImpactSurface.Foliage, Hedge);
        layout.Made(ImpactSurface.Wood, Timber, Plank);
        layout.Made(ImpactSurface.Metal, Scaffold, Skip);
        var kit = new MapKit(layout, 55);
        kit.Spawns(s_spawns);

        // The index is also the building stage: 0 to 2 fill the south side from west to east, 3 to
        // 5 the north. For example i = 4 gives x = 0, z = 18 and a yaw of 180, which turns the
        // front back towards the street.
        for (var i = 0; i < 6; i++)
        {
            var x = s_plots[i % 3];
            var north = i >= 3;
            House(kit, i, x, north ? 18f : -18f, north ? 180f : 0f);
        }

        Street(kit);
        Hedges(kit);
        kit.Bonus(-40f, 18f, 1.2f);
        kit.Bonus(40f, -18f, 1.2f);
        kit.Bonus(0f, 0f);
        kit.Bonus(-30f, -40f);
        kit.Bonus(30f, 40f);
        kit.Bonus(60f, 10f);
        kit.Bonus(-62f, -10f);
        kit.Camera(new Vector3(-62f, 18f, -34f), new Vector3(0f, 4f, 4f));
        kit.Boundary();
        return layout;
    }

    /// <summary>
    /// Noise on a slight slope: the z term climbs from -2.25 to 2.25 across the 150 units.
    /// BuildZones samples this and not Height, because Height reads s_zones, which is still null at
    /// that moment.
    /// </summary>
    private static float Base(float x, float z) => (3f * Noise.Fractal(x / 40f, z / 40f, 61, 3)) + (z * 0.03f);

    /// <summary>
    /// The rim is added after flattening, so a zone that reaches the edge of the map cannot level
    /// it away.
    /// </summary>
    private static float Height(float x, float z) => TerrainShape.Flatten(Base(x, z), x, z, s_zones) + TerrainShape.Rim(x, z, 12f, 7f);

    private static FlatZone[] BuildZones()
    {
        // The street strip sits at height 1 and the plots at 1.2, which raises the houses slightly
        // above the road.
        var zones = new List<FlatZone> { FlatZone.Rect(0f, 0f, 80f, 6f, 1f, 8f) };
        foreach (var x in s_plots)
        {
            zones.Add(FlatZone.Rect(x, 18f, 9f, 8f, 1.2f, 8f));
            zones.Add(FlatZone.Rect(x, -18f, 9f, 8f, 1.2f, 8f));
        }

        // Pads off the street only: the street is flat already.
        FlatZone.AddSpawnPads(zones, s_spawns.Where(s => MathF.Abs(s.Y) > 10f), Base);

        return [.. zones];
    }

    /// <summary>
    /// Picks one colour per facet from its centre c. Z is folded with Abs, so each plot test covers
    /// both sides of the street. The limits 5, 7.5, 10, 27.5 and 62.5 are multiples of 2.5, as the
    /// grid needs. Facets outside these regions turn plain Grass once up drops below 0.95.
    /// </summary>
    private static Color Paint(Vector3 c, float up)
    {
        var z = MathF.Abs(c.Z);
        // Region edges sit on grid lines (every 2.5 units from -75) so they run straight.
        if (z < 5f && MathF.Abs(c.X) < 62.5f)
        {
            return Facet(c, Asphalt, AsphaltLight, 63, 0.3f);
        }

        foreach (var x in s_plots)
        {
            if (MathF.Abs(c.X - x) < 7.5f && z > 10f && z < 27.5f)
            {
                return Facet(c, Mud, MudLight, 65, 0.3f);
            }
        }

        return up < 0.95f ? Grass : Facet(c, Grass, GrassLight, 67, 0.4f);
    }

    /// <summary>
    /// Adds one house, leaving early at the stage it has reached: 3 goes to TimberFrame, 0 and 1
    /// stop after the walls, 2 stops at a bare upper frame. Stages 4 and 5 both run to the end,
    /// which gives two finished houses.
    /// </summary>
    private static void House(MapKit kit, int stage, float x, float z, float yaw)
    {
        // Local frame: the front (with the door) faces the street, 5 units towards it from the plot centre.
        Vector2 P(float right, float forward) => MapKit.Along(x, z, yaw, forward, right);
        var floor = kit.Block(x, z, 10.6f, 0.3f, 8.6f, Footing, yaw);
        var door = new Vector2(0.5f, 1.6f);
        var window = new Vector2(0.25f, 1.4f);
        var wallHeight = stage switch { 0 => 0.9f, 1 => 2.2f, _ => 3f };
        if (stage == 3)
        {
            TimberFrame(kit, x, z, yaw, floor);
            return;
        }

        // The extra 0.3 is the thickness of the floor block, so walls rise wallHeight above the
        // floor: 1.2 in all at stage 0, 2.5 at stage 1 and 3.3 after that.
        var h = wallHeight + 0.3f;
        kit.WallWithOpenings(P(-5f, 4f), P(5f, 4f), h, 0.4f, Brick, 2.5f, stage == 0 ? [] : [window, door]);
        kit.WallWithOpenings(P(5f, -4f), P(-5f, -4f), h, 0.4f, Brick, 2.5f, stage == 0 ? [] : [new Vector2(0.6f, 1.6f)]);
        // At stage 0 the front and back have no openings, so this side wall holds the way in.
        kit.WallWithOpenings(P(-5f, -4f), P(-5f, 4f), h, 0.4f, BrickDark, 2.5f, stage == 0 ? [new Vector2(0.5f, 1.6f)] : [new Vector2(0.5f, 1.4f)]);
        kit.Wall(P(5f, -4f), P(5f, 4f), stage == 1 ? h - 0.8f : h, 0.4f, BrickDark);
        if (stage < 2)
        {
            if (stage == 1)
            {
                kit.Scaffold(P(-5f, 4.1f), P(5f, 4.1f), 1, 2f, Scaffold, Plank);
                var s = P(6.6f, 5f);
                var t = P(6.6f, 8f);
                // The steps climb from t to s and end 2 above the ground, the same as the
                // scaffold's lift height, so the two have to change together.
                kit.Stairs(t, s, 1.2f, kit.Ground(s.X, s.Y) + 2f, Plank);
            }

            return;
        }

        // A first floor over the ground-floor walls.
        var first = floor + 3.2f;
        kit.Slab(x, z, 10.4f, 8.4f, first, 0.3f, Footing, yaw);
        if (stage == 2)
        {
            for (var i = 0; i < 5; i++)
            {
                var p = P(-4.8f + (i * 2.4f), -3.8f);
                // A box is placed by its centre: 1.3 up with a height of 2.6 stands the stud
                // exactly on the slab top at first.
                kit.Box(new Vector3(p.X, first + 1.3f, p.Y), new Vector3(0.15f, 2.6f, 0.15f), Timber, yaw);
            }

            var back = P(0f, -3.8f);
            // The rail's underside is at first + 2.55, so it overlaps the 2.6 high studs by 0.05
            // and leaves no gap.
            kit.Box(new Vector3(back.X, first + 2.65f, back.Y), new Vector3(10f, 0.2f, 0.2f), Timber, yaw);
            kit.Scaffold(P(5.1f, 4f), P(5.1f, -4f), 2, 3.2f, Scaffold, Plank);
            var a = P(7.6f, 7f);
            var b = P(7.6f, 3.2f);
            kit.Stairs(a, b, 1.2f, kit.Ground(b.X, b.Y) + 3.2f, Plank);
            return;
        }

        // The show house: rendered upper storey and a pitched roof.
        var ridge = first + 2.8f;
        var left = P(-2.6f, 0f);
        var right = P(2.6f, 0f);
        // Despite its name, ridge is the top of the upper storey, where the roof starts. Each
        // panel is 6.2 wide and tilted 29 degrees, so it reaches about 2.71 sideways and 1.5 up
        // and down from its centre. From 2.6 off the middle, the two overlap by about 0.1 at the
        // peak, near ridge + 2.95, and overhang the 4.9 half width by about 0.4. Changing the tilt
        // or width means recomputing 2.6 and 1.45.
        kit.Part(PartKind.Box, new Vector3(left.X, ridge + 1.45f, left.Y), new Vector3(6.2f, 0.25f, 9.4f), RoofTile, new Vector3(0f, yaw, 29f));
        kit.Part(PartKind.Box, new Vector3(right.X, ridge + 1.45f, right.Y), new Vector3(6.2f, 0.25f, 9.4f), RoofTile, new Vector3(0f, yaw, -29f));
        kit.Box(new Vector3(x, first + 1.4f, z), new Vector3(9.8f, 2.8f, 7.8f), Render, yaw);
    }

    private static void TimberFrame(MapKit kit, float x, float z, float yaw, float floor)
    {
        Vector2 P(float right, float forward) => MapKit.Along(x, z, yaw, forward, right);
        var top = floor + 5.6f;
        // One index drives two directions: i spaces the front and back posts 4.8 apart across the
        // width, and the ties and rafters 3.8 apart along the depth. The rafters run from just
        // above the tie ends to a ridge 2.8 higher. Rafters and ridge beam don't collide, so they
        // are only for show.
        for (var i = 0; i < 3; i++)
        {
            var front = P(-4.8f + (i * 4.8f), 3.8f);
            var back = P(-4.8f + (i * 4.8f), -3.8f);
            kit.Box(new Vector3(front.X, (floor + top) / 2f, front.Y), new Vector3(0.25f, top - floor, 0.25f), Timber, yaw);
            kit.Box(new Vector3(back.X, (floor + top) / 2f, back.Y), new Vector3(0.25f, top - floor, 0.25f), Timber, yaw);
            var l = P(-4.8f, -3.8f + (i * 3.8f));
            var r = P(4.8f, -3.8f + (i * 3.8f));
            kit.Beam(new Vector3(l.X, top, l.Y), new Vector3(r.X, top, r.Y), 0.2f, 0.3f, Timber);
            var ridge = P(0f, -3.8f + (i * 3.8f));
            kit.Beam(new Vector3(l.X, top + 0.1f, l.Y), new Vector3(ridge.X, top + 2.8f, ridge.Y), 0.18f, 0.18f, Timber, collides: false);
            kit.Beam(new Vector3(r.X, top + 0.1f, r.Y), new Vector3(ridge.X, top + 2.8f, ridge.Y), 0.18f, 0.18f, Timber, collides: false);
        }

        var f = P(0f, 3.8f);
        var b = P(0f, -3.8f);
        kit.Beam(new Vector3(f.X, top + 2.8f, f.Y), new Vector3(b.X, top + 2.8f, b.Y), 0.2f, 0.2f, Timber, collides: false);
        kit.Slab(x, z, 10f, 7.8f, floor + 2.9f, 0.2f, Plank, yaw);
        var s = P(-2f, 3.6f);
        var e = P(-2f, -1f);
        kit.Stairs(s, e, 1.2f, floor + 2.9f, Timber);
        for (var i = 0; i < 3; i++)
        {
            var p = P(2.5f, 1f + i);
            kit.Crate(p.X, p.Y, 0.9f, Timber, yaw + (i * 7f), floor);
        }
    }

    private static void Hedges(MapKit kit)
    {
        // Hedges between the back gardens, with gaps to run through.
        foreach (var side in new[] { -1f, 1f })
        {
            // These lines lie midway between plots and just beyond the outer ones. Splitting each
            // hedge at z = 20 to 24 leaves a passage 4 long between neighbouring gardens.
            foreach (var x in new[] { -60f, -20f, 20f, 60f })
            {
                kit.Wall(new Vector2(x, side * 9f), new Vector2(x, side * 20f), 1.6f, 1.2f, Hedge);
                kit.Wall(new Vector2(x, side * 24f), new Vector2(x, side * 32f), 1.6f, 1.2f, Hedge);
            }

            // The back hedges stop 6 short of x = -20 and x = 20, so either side of the dividing
            // hedge there is a way out.
            kit.Wall(new Vector2(-56f, side * 32f), new Vector2(-26f, side * 32f), 1.4f, 1.2f, Hedge);
            kit.Wall(new Vector2(-14f, side * 32f), new Vector2(14f, side * 32f), 1.4f, 1.2f, Hedge);
            kit.Wall(new Vector2(26f, side * 32f), new Vector2(56f, side * 32f), 1.4f, 1.2f, Hedge);
        }
    }

    private static void Street(MapKit kit)
    {
        // Lamps along the pavement, a skip, a cement mixer, pallets of bricks, a van and a ramp off the kerb.
        for (var i = -3; i <= 3; i++)
        {
            // Lamps stand at x = -50 to 70, even indices on the north side and odd ones on the
            // south. The test holds for negative i too, since -2 % 2 is 0 and -3 % 2 is -1.
            // Scaling side by 0.85 pulls the arm inwards over the road.
            var x = (i * 20f) + 10f;
            var side = i % 2 == 0 ? 5.4f : -5.4f;
            var top = kit.Post(x, side, 0.2f, 5f, Scaffold);
            kit.Box(new Vector3(x, top, side * 0.85f), new Vector3(0.3f, 0.2f, 1.4f), Scaffold, 0f, collides: false);
        }

        // Each strip covers z from 5 to 6.2, so it begins where the asphalt in Paint ends.
        kit.Block(0f, -5.6f, 122f, 0.15f, 1.2f, Pavement);
        kit.Block(0f, 5.6f, 122f, 0.15f, 1.2f, Pavement);
        kit.Block(-20f, 9f, 4f, 1.6f, 2f, Skip);
        kit.Block(22f, -9f, 4f, 1.6f, 2f, Skip);
        kit.Part(PartKind.Cylinder, new Vector3(-4f, kit.Ground(-4f, -9f) + 1.3f, -9f), new Vector3(1.3f, 1.6f, 1.3f), Skip, new Vector3(35f, 0f, 0f));
        kit.Block(-4f, -9f, 1.4f, 0.7f, 1.4f, Scaffold);
        foreach (var (px, pz) in new[] { (14f, 9f), (16f, 9.2f), (-28f, -9f), (48f, 9f), (-52f, 9f) })
        {
            var pallet = kit.Crate(px, pz, 1.2f, Plank);
            // The brick block starts 0.6 below the top of the 1.2 crate, so just 0.4 of its height
            // shows above it.
            kit.Crate(px, pz, 1f, Brick, 8f, pallet - 0.6f);
        }

        var van = kit.Block(30f, 2.2f, 2.2f, 2.4f, 5f, Render, 90f);
        // The van body is 5 long and turned along X, ending at 32.5. The cab starts at 32.1, so
        // they overlap, and its top is level with the roof.
        kit.Box(new Vector3(32.9f, van - 0.8f, 2.2f), new Vector3(1.6f, 1.6f, 2.1f), Render);
        kit.Ramp(new Vector2(-8f, 2.5f), new Vector2(-1f, 2.5f), 3.5f, kit.Ground(-1f, 2.5f) + 1.5f, Plank);
        kit.Ramp(new Vector2(10f, -60f), new Vector2(10f, -52f), 4f, kit.Ground(10f, -52f) + 2.2f, Mud);
        for (var i = 0; i < 12; i++)
        {
            // The four rays 15 degrees off the X axis reach at most 58 * 0.26 = 15 in Z and always
            // fail the test below, so no more than eight trees grow, all outside the gardens.
            var p = MapKit.Along(0f, 0f, (i * 30f) + 15f, kit.Vary(36f, 58f));
            if (MathF.Abs(p.Y) > 30f && kit.IsClear(p.X, p.Y, 3f))
            {
                kit.Tree(p.X, p.Y, kit.Vary(4f, 6f), Plank, Hex("#4f8a3c"), Hex("#62a049"));
            }
        }
    }
}
