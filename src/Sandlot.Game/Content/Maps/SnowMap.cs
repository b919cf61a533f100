/*
 * Builds the layout of the snow arena, which MapCatalog requests through Build. Build hands Height
 * and Paint to the layout as functions for its terrain, then uses one MapKit to place the spawns,
 * structures, trees, rocks and bonus points on that ground. The lake constants, the spawn list and
 * the flat zones are shared between terrain and objects, so moving one of them shifts both
 * together. The hand-placed pieces come before Woods, which asks IsClear before it adds a tree or
 * rock.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Game.Content.Maps.Kit;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Weapons.Impacts;
using static Sandlot.Game.Content.Maps.Kit.Palette;

namespace Sandlot.Game.Content.Maps;

/// <summary>Snowy hills round a frozen lake: pine woods, a log cabin, a jetty, a lookout tower and a ski jump.</summary>
internal static class SnowMap
{
    private const float LakeX = 8f;
    private const float LakeZ = -6f;
    private const float LakeRadius = 21f;
    /// <summary>
    /// Height of the ice. The lake's flat zone, the ice test in Paint and the floor of the snowmen
    /// all use it, so they stay level with each other.
    /// </summary>
    private const float Shore = -1.8f;

    private static readonly Color Snow = Hex("#eef2f7");
    private static readonly Color SnowShade = Hex("#dfe6f0");
    private static readonly Color SnowSlope = Hex("#c9d3e2");
    private static readonly Color Ice = Hex("#a9d2e6");
    private static readonly Color IceLight = Hex("#b8dcec");
    private static readonly Color Rock = Hex("#6d7380");
    private static readonly Color Needles = Hex("#2f5a48");
    private static readonly Color NeedlesDark = Hex("#264a3d");
    private static readonly Color Trunk = Hex("#5a4030");
    private static readonly Color Logs = Hex("#7a5034");
    private static readonly Color Red = Hex("#b8322c");
    private static readonly Color Carrot = Hex("#e07a28");

    /// <summary>
    /// Used twice: BuildZones makes level pads from these points and Build turns them into spawns,
    /// so a moved point takes its pad with it. They stay within 52 of the centre on both axes,
    /// inside the rim that starts at 59.
    /// </summary>
    private static readonly Vector2[] s_spawns =
    [
        new(-50f, -30f), new(-20f, -50f), new(30f, -48f), new(50f, -20f), new(52f, 18f),
        new(20f, 48f), new(-16f, 50f), new(-52f, 14f), new(-26f, -4f), new(36f, 14f),
    ];

    /// <summary>
    /// Must stay below s_spawns: static initialisers run in textual order, and BuildZones reads
    /// that array.
    /// </summary>
    private static readonly FlatZone[] s_zones = BuildZones();

    public static MapLayout Build()
    {
        var air = new MapAtmosphere(
            Sky: Hex("#c8d8e8"),
            SunDirection: new Vector3(0.3f, -0.6f, 0.7f),
            SunColor: Hex("#f4f2ff"),
            SunIntensity: 0.95f,
            Ambient: Hex("#5f6a80"),
            Fog: Hex("#dce6f0"),
            FogStart: 35f,
            FogEnd: 170f);
        var layout = new MapLayout(SceneNames.Snow, new HeightField(Height, 150f, 2.5f), Paint, air);
        // Ties colours to the surface reported for impacts. A new snow, wood or foliage colour
        // belongs in the matching call; Rock is in none of the three.
        layout.Made(ImpactSurface.Snow, Snow, SnowShade, SnowSlope, Ice, IceLight, Carrot);
        layout.Made(ImpactSurface.Wood, Trunk, Logs, Red);
        layout.Made(ImpactSurface.Foliage, Needles, NeedlesDark);
        var kit = new MapKit(layout, 66);
        kit.Spawns(s_spawns);

        Lake(kit);
        Cabin(kit, -36f, 32f);
        Lookout(kit, -44f, -44f);
        // Both ramps end at this one height, so the two lips are level. They stop at (44, 44) and
        // (46, 46), which leaves a gap of about 2.8 units to jump.
        var jumpTop = kit.Ground(44f, 44f) + 5f;
        kit.Ramp(new Vector2(34f, 34f), new Vector2(44f, 44f), 4f, jumpTop, Logs);
        kit.Ramp(new Vector2(56f, 56f), new Vector2(46f, 46f), 4f, jumpTop, SnowShade);
        kit.Ramp(new Vector2(-8f, 40f), new Vector2(-8f, 32f), 4f, kit.Ground(-8f, 32f) + 1.8f, SnowShade);
        Woods(kit);
        // Seven points in all, while MatchSceneObjects caps this map at three bonuses at a time;
        // adding points here spreads them out but does not raise that cap.
        kit.Bonus(LakeX, LakeZ, 1.2f);
        kit.Bonus(-36f, 40f);
        kit.Bonus(-44f, -34f);
        kit.Bonus(44f, 34f);
        kit.Bonus(40f, -36f);
        kit.Bonus(-52f, 0f);
        kit.Bonus(6f, 44f);
        kit.Camera(new Vector3(58f, 24f, -58f), new Vector3(0f, 3f, 6f));
        kit.Boundary();
        return layout;
    }

    /// <summary>
    /// The raw hills, without zones or rim. BuildZones samples this function for its levels, since
    /// Height itself depends on the finished zones.
    /// </summary>
    private static float Base(float x, float z) => (8f * Noise.Fractal(x / 42f, z / 42f, 71, 3)) - 1f;

    /// <summary>
    /// The rim is added after flattening, so no zone can press it down. It rises from 59 to 75
    /// units out: at 67, halfway, SmoothStep gives 0.5 and the bank adds 5 of its 10 units.
    /// </summary>
    private static float Height(float x, float z) => TerrainShape.Flatten(Base(x, z), x, z, s_zones) + TerrainShape.Rim(x, z, 16f, 10f);

    private static FlatZone[] BuildZones()
    {
        // Flatten applies zones in list order and later ones win where they overlap. Apart from
        // the lake, each level here is the raw height at the zone's centre, so the pad sits in the
        // hillside instead of on a step.
        var zones = new List<FlatZone>
        {
            FlatZone.Circle(LakeX, LakeZ, LakeRadius, Shore, 20f),
            FlatZone.Rect(-36f, 32f, 8f, 7f, Base(-36f, 32f), 8f),
            FlatZone.Circle(-44f, -44f, 6f, Base(-44f, -44f), 8f),
            FlatZone.Rect(45f, 45f, 12f, 12f, Base(45f, 45f), 8f),
        };
        FlatZone.AddSpawnPads(zones, s_spawns, Base);

        return [.. zones];
    }

    /// <summary>
    /// TerrainMesh passes the centre of a triangle and the upward part of its normal, and makes one
    /// mesh per distinct colour returned, so the set of colours should stay small.
    /// </summary>
    private static Color Paint(Vector3 c, float up)
    {
        // The frozen lake is the flat floor of the basin, so it is walked and driven on like the ground.
        if (c.Y < Shore + 0.05f)
        {
            // The margin of 0.05 absorbs rounding but keeps the banks out: corners at -1.8, -1.8
            // and -1.6 average -1.73, above the limit of -1.75, so that triangle is snow.
            return Facet(c, Ice, IceLight, 75, 0.3f);
        }

        // An upward part below 0.9 means a slope steeper than about 26 degrees.
        return up < 0.9f ? SnowSlope : Facet(c, Snow, SnowShade, 73, 0.35f);
    }

    private static void Lake(MapKit kit)
    {
        // A jetty from the west shore out over the ice.
        var start = new Vector2(LakeX - LakeRadius - 5f, LakeZ + 6f);
        var end = new Vector2(LakeX - LakeRadius + 7f, LakeZ + 6f);
        // The deck takes its height from the landward end, so it stays level while the ground
        // drops to the ice. It runs from x = -18 to -6 at z = 0; the Y of these vectors holds z.
        var deck = kit.Ground(start.X, start.Y) + 0.3f;
        kit.Slab((start.X + end.X) / 2f, start.Y, end.X - start.X, 2.4f, deck, 0.25f, Logs);
        for (var i = 0; i <= 4; i++)
        {
            var x = start.X + ((end.X - start.X) * i / 4f);
            // Posts stop at the underside of the 0.25 thick deck, in five pairs at x = -18, -15,
            // -12, -9 and -6.
            kit.Pillar(x, start.Y - 1.1f, 0.25f, 0.25f, deck - 0.25f, Trunk);
            kit.Pillar(x, start.Y + 1.1f, 0.25f, 0.25f, deck - 0.25f, Trunk);
        }

        // Snowmen on the ice, and drifts of snow at its edge.
        Snowman(kit, LakeX + 6f, LakeZ - 8f, Shore);
        Snowman(kit, LakeX - 10f, LakeZ - 4f, Shore);
        for (var i = 0; i < 7; i++)
        {
            // Seven steps of 51 degrees from 20 to 326 go nearly once round, 3 units outside the
            // lake's radius. A spot that is not clear is skipped, so fewer may appear.
            var p = MapKit.Along(LakeX, LakeZ, (i * 51f) + 20f, LakeRadius + 3f);
            if (kit.IsClear(p.X, p.Y, 1.5f))
            {
                kit.Boulder(p.X, p.Y, kit.Vary(1.6f, 3f), i % 2 == 0 ? Rock : SnowShade);
            }
        }
    }

    private static void Snowman(MapKit kit, float x, float z, float floor)
    {
        // Spheres fill a unit box, so the scale is a diameter. The lowest ball sinks 0.1 into the
        // floor, and the balls overlap by 0.2 and 0.1, leaving no gaps.
        kit.Part(PartKind.Sphere, new Vector3(x, floor + 0.7f, z), new Vector3(1.6f), Snow);
        kit.Part(PartKind.Sphere, new Vector3(x, floor + 1.85f, z), new Vector3(1.1f), Snow);
        kit.Part(PartKind.Sphere, new Vector3(x, floor + 2.65f, z), new Vector3(0.7f), Snow);
        // The yaw from the snowman to the map's centre: at (14, -14) it is -45 degrees. The nose
        // is 0.4 long and centred 0.45 out, so its base is buried in the head of radius 0.35.
        var nose = MapKit.Along(x, z, MathF.Atan2(-x, -z) * MathEx.Rad2Deg, 0.45f);
        kit.Part(PartKind.Cone, new Vector3(nose.X, floor + 2.65f, nose.Y), new Vector3(0.12f, 0.4f, 0.12f), Carrot, new Vector3(90f, MathF.Atan2(-x, -z) * MathEx.Rad2Deg, 0f), collides: false);
    }

    private static void Cabin(MapKit kit, float x, float z)
    {
        var eaves = kit.Ground(x, z) + 3.2f;
        kit.WallWithOpenings(new Vector2(x - 5f, z - 3.5f), new Vector2(x + 5f, z - 3.5f), 3.2f, 0.5f, Logs, 2.4f, new Vector2(0.3f, 1.6f), new Vector2(0.75f, 1.2f));
        kit.Wall(new Vector2(x - 5f, z + 3.5f), new Vector2(x + 5f, z + 3.5f), 3.2f, 0.5f, Logs);
        kit.WallWithOpenings(new Vector2(x - 5f, z - 3.5f), new Vector2(x - 5f, z + 3.5f), 3.2f, 0.5f, Logs, 2.4f, new Vector2(0.5f, 1.4f));
        kit.Wall(new Vector2(x + 5f, z - 3.5f), new Vector2(x + 5f, z + 3.5f), 3.2f, 0.5f, Logs);
        // Each panel is 4.8 deep and tilted 28 degrees, so it reaches about 2.1 along z from its
        // centre. The two therefore meet just past the middle and overhang the walls by about 0.6;
        // a new tilt or depth needs new centres.
        kit.Part(PartKind.Box, new Vector3(x, eaves + 1.1f, z - 2f), new Vector3(11.4f, 0.35f, 4.8f), Snow, new Vector3(-28f, 0f, 0f));
        kit.Part(PartKind.Box, new Vector3(x, eaves + 1.1f, z + 2f), new Vector3(11.4f, 0.35f, 4.8f), Snow, new Vector3(28f, 0f, 0f));
        kit.Box(new Vector3(x + 3f, eaves + 2f, z + 1f), new Vector3(0.9f, 3f, 0.9f), Rock);
        kit.Block(x + 3f, z - 6f, 2f, 0.9f, 1.2f, Logs);
        kit.Crate(x - 2f, z + 1.5f, 1f, Red);
    }

    private static void Lookout(MapKit kit, float x, float z)
    {
        var deck = kit.Ground(x, z) + 5f;
        // These posts end under the 0.2 thick deck; the second set goes on to 2.6 above it, 0.1
        // into the base of the roof cone.
        kit.Columns(x, z, 3.6f, 3.6f, 2, 2, 0.3f, deck - 0.2f, Trunk);
        kit.Slab(x, z, 4.4f, 4.4f, deck, 0.2f, Logs);
        kit.Box(new Vector3(x, deck + 0.5f, z + 2.1f), new Vector3(4.4f, 1f, 0.15f), Logs);
        kit.Box(new Vector3(x - 2.1f, deck + 0.5f, z), new Vector3(0.15f, 1f, 4.4f), Logs);
        kit.Columns(x, z, 4f, 4f, 2, 2, 0.2f, deck + 2.6f, Trunk);
        kit.Part(PartKind.Cone, new Vector3(x, deck + 3.2f, z), new Vector3(6f, 1.4f, 6f), Red);
        // Ends at x + 2.2, the edge of the 4.4 wide deck, on a side left without a railing.
        kit.Ramp(new Vector2(x + 14f, z), new Vector2(x + 2.2f, z), 1.6f, deck, Logs);
    }

    private static void Woods(MapKit kit)
    {
        ReadOnlySpan<Vector2> groves = [new(-20f, 30f), new(30f, -28f), new(-46f, -10f), new(50f, 0f), new(10f, 34f), new(-10f, -40f)];
        foreach (var g in groves)
        {
            for (var i = 0; i < 7; i++)
            {
                // Seven tries per grove, within 9 units of its centre; tries that land on occupied
                // ground are dropped, not repeated.
                var p = MapKit.Along(g.X, g.Y, kit.Vary(0f, 360f), kit.Vary(0f, 9f));
                if (kit.IsClear(p.X, p.Y, 1.5f))
                {
                    kit.Pine(p.X, p.Y, kit.Vary(6f, 10f), Trunk, Needles, NeedlesDark);
                }
            }
        }

        for (var i = 0; i < 14; i++)
        {
            // A loose ring of pines near the foot of the rim, 26 degrees apart.
            var p = MapKit.Along(0f, 0f, i * 26f, kit.Vary(54f, 62f));
            if (kit.IsClear(p.X, p.Y, 2f))
            {
                kit.Pine(p.X, p.Y, kit.Vary(9f, 13f), Trunk, Needles, NeedlesDark);
            }
        }

        for (var i = 0; i < 10; i++)
        {
            // The step of 37 degrees and the offset of 11 keep the rocks from lining up with the
            // ring of pines.
            var p = MapKit.Along(0f, 0f, (i * 37f) + 11f, kit.Vary(30f, 50f));
            if (kit.IsClear(p.X, p.Y, 2f))
            {
                kit.Rock(p.X, p.Y, kit.Vary(1.2f, 2.4f), Rock, SnowShade);
            }
        }
    }
}
