/*
 * Builds the layout through Build: terrain and palette first, then the pit, two frames with their
 * bridge and access ways, the cranes and the Yard props. Height levels Base with s_zones, and the
 * geometry depends on that, because the frames and bridge share one level pad and the footings
 * stand on the sunken one. Heights for the bridge, stairs and ramp are worked out by hand from the
 * frames' storey height, so those numbers must change together. Vector2 positions hold X and Z.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Game.Content.Maps.Kit;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Weapons.Impacts;
using static Sandlot.Game.Content.Maps.Kit.Palette;

namespace Sandlot.Game.Content.Maps;

/// <summary>
/// The site at sunset in another layout: a dug foundation pit with ramps in the middle, two steel skeletons joined by a
/// girder bridge, a tower crane over the pit, a truck crane, containers and pipe stacks.
/// </summary>
internal static class Construct2Map
{
    private static readonly Color Dirt = Hex("#8f7057");
    private static readonly Color DirtLight = Hex("#967659");
    private static readonly Color PitFloor = Hex("#7a6656");
    private static readonly Color Concrete = Hex("#b9aea4");
    private static readonly Color Deck = Hex("#8d8780");
    private static readonly Color Girder = Hex("#c9542a");
    private static readonly Color Yellow = Hex("#f2a72e");
    private static readonly Color Weight = Hex("#4b4650");
    private static readonly Color Teal = Hex("#2d6f73");
    private static readonly Color Maroon = Hex("#7a2f2f");
    private static readonly Color Pallet = Hex("#94693f");

    private static readonly Vector2[] s_spawns =
    [
        new(-52f, -50f), new(-6f, -54f), new(44f, -52f), new(54f, -6f), new(50f, 44f),
        new(4f, 54f), new(-46f, 50f), new(-54f, 2f), new(26f, -14f),
    ];

    /// <summary>
    /// Must stay below s_spawns, because static initialisers run in textual order and BuildZones
    /// reads that array.
    /// </summary>
    private static readonly FlatZone[] s_zones = BuildZones();

    public static MapLayout Build()
    {
        var air = new MapAtmosphere(
            Sky: Hex("#e8a987"),
            SunDirection: new Vector3(0.8f, -0.35f, 0.3f),
            SunColor: Hex("#ffc890"),
            SunIntensity: 1.1f,
            Ambient: Hex("#4a4258"),
            Fog: Hex("#d9a48c"),
            FogStart: 45f,
            FogEnd: 210f);
        var layout = new MapLayout(SceneNames.Construct_2, new HeightField(Height, 150f, 2.5f), Paint, air);
        layout.Made(ImpactSurface.Ground, Dirt, DirtLight, PitFloor);
        layout.Made(ImpactSurface.Metal, Girder, Yellow, Weight, Teal, Maroon);
        layout.Made(ImpactSurface.Wood, Pallet);
        var kit = new MapKit(layout, 44);
        kit.Spawns(s_spawns);

        Pit(kit);
        // The pad from BuildZones lies under both frames, so their decks line up although one has
        // four storeys and the other three.
        kit.SteelFrame(-30f, 22f, 12f, 12f, 4, 3.6f, Girder, Deck, s => s != 3);
        kit.SteelFrame(30f, 22f, 12f, 12f, 3, 3.6f, Girder, Deck, s => s != 3);
        // Two storeys of 3.6 make the 7.2, and the stairs and ramp below use the same sum with a
        // single 3.6. On the pad at 1.5 the bridge top comes to about 9.25.
        var bridge = kit.Ground(0f, 22f) + 0.4f + 7.2f + 0.15f;
        // The girder runs from x = -24 to 24, exactly the gap between two frames 12 wide centred
        // on -30 and 30. Its centre is 0.3 below bridge, which makes bridge the walking surface.
        kit.Box(new Vector3(0f, bridge - 0.3f, 22f), new Vector3(48f, 0.6f, 2f), Girder);
        kit.Box(new Vector3(0f, bridge + 0.6f, 22.9f), new Vector3(48f, 0.12f, 0.12f), Weight, collides: false);
        // The columns end at bridge - 0.6, the underside of the girder.
        kit.Columns(0f, 22f, 20f, 0f, 3, 1, 0.6f, bridge - 0.6f, Girder);
        kit.Stairs(new Vector2(-30f, 6f), new Vector2(-30f, 15.5f), 2f, kit.Ground(-30f, 22f) + 0.4f + 3.6f + 0.15f, Concrete);
        kit.Ramp(new Vector2(30f, 4f), new Vector2(30f, 15.5f), 4f, kit.Ground(30f, 22f) + 0.4f + 3.6f + 0.15f, Deck);
        kit.TowerCrane(0f, -26f, 28f, 20f, Yellow, Weight);
        kit.MobileCrane(32f, -36f, 250f, 42f, Yellow, Weight);
        Yard(kit);
        kit.BonusAt(new Vector3(0f, bridge + 1f, 22f));
        kit.Bonus(0f, -4f);
        kit.Bonus(-40f, -30f);
        kit.Bonus(44f, 20f);
        kit.Bonus(-44f, 26f);
        kit.Bonus(40f, -22f);
        kit.Bonus(-14f, 44f);
        kit.Camera(new Vector3(60f, 20f, -56f), new Vector3(-4f, 6f, 8f));
        kit.Boundary();
        return layout;
    }

    /// <summary>
    /// The zones sample this raw noise, as Height would read s_zones before it is assigned.
    /// </summary>
    private static float Base(float x, float z) => 2.5f * Noise.Fractal(x / 40f, z / 40f, 51, 2);

    private static float Height(float x, float z) => TerrainShape.Flatten(Base(x, z), x, z, s_zones) + TerrainShape.Rim(x, z, 12f, 7f);

    private static FlatZone[] BuildZones()
    {
        var zones = new List<FlatZone>
        {
            FlatZone.Rect(0f, 22f, 40f, 10f, 1.5f, 10f),
            FlatZone.Rect(0f, -4f, 14f, 9f, -3f, 18f),
        };
        FlatZone.AddSpawnPads(zones, s_spawns, Base);

        return [.. zones];
    }

    /// <summary>
    /// The pit floor is recognised by height alone: the limit of -2.5 is half a unit above its -3,
    /// so changing the pit's depth means changing this too.
    /// </summary>
    private static Color Paint(Vector3 c, float up) =>
        c.Y < -2.5f ? Facet(c, PitFloor, Dirt, 53, 0.2f) : up < 0.94f ? DirtLight : Facet(c, Dirt, DirtLight, 55, 0.3f);

    private static void Pit(MapKit kit)
    {
        // Foundation footings and starter bars in the pit floor, a ramp down the south side.
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 2; j++)
            {
                // Footings stand at x = -9, -3, 3 and 9. The middle pair leaves 4.4 clear between
                // them, enough for the 3.6 wide ramp at x = 0. Each bar is centred 0.8 above its
                // footing, half its own height, so it stands on top.
                var x = -9f + (i * 6f);
                var z = -8f + (j * 8f);
                var top = kit.Block(x, z, 1.6f, 0.8f, 1.6f, Concrete);
                kit.Box(new Vector3(x, top + 0.8f, z), new Vector3(0.12f, 1.6f, 0.12f), Weight);
            }
        }

        kit.Ramp(new Vector2(0f, -13f), new Vector2(0f, -8.5f), 3.6f, kit.Ground(0f, -8.5f) + 1.2f, Deck);
        kit.LyingCylinder(6f, -4f, 90f, 1.8f, 4f, Concrete);
    }

    private static void Yard(MapKit kit)
    {
        kit.Container(-46f, -20f, 90f, Teal, Maroon, 2);
        kit.Container(-46f, -28f, 90f, Maroon, Teal, 1);
        kit.Container(-38f, -40f, 30f, Teal, Maroon, 1);
        kit.Container(46f, 28f, 0f, Maroon, Teal, 2);
        for (var row = 0; row < 2; row++)
        {
            for (var i = 0; i < 3 - row; i++)
            {
                // All pipes share one ground height, the lowest under the stack, so the rows stay
                // level on uneven ground.
                var g = kit.Layout.Terrain.LowestUnder(-18f, 42f, 6f, 2f, 90f);
                // Three pipes below and two above, shifted by half the 1.2 spacing. Centres of
                // touching rows are about 1.08 apart, just under the 1.1 diameter, so the upper
                // pipes rest in the grooves.
                kit.Part(PartKind.Cylinder, new Vector3(-20f + (i * 1.2f) + (row * 0.6f), g + 0.5f + (row * 0.9f), 42f), new Vector3(1.1f, 8f, 1.1f), Weight, new Vector3(90f, 0f, 0f));
            }
        }

        for (var i = 0; i < 10; i++)
        {
            var p = MapKit.Along(0f, 0f, (i * 36f) + 10f, kit.Vary(34f, 46f));
            if (kit.IsClear(p.X, p.Y, 2f))
            {
                var top = kit.Crate(p.X, p.Y, 1.2f, Pallet, i * 20f);
                // Indices 0, 3, 6 and 9 get a smaller second crate, with the first one's top as
                // its base. A blocked spot gets neither.
                if (i % 3 == 0)
                {
                    kit.Crate(p.X, p.Y, 1f, Pallet, (i * 20f) + 30f, top);
                }
            }
        }

        for (var i = 0; i < 6; i++)
        {
            var p = MapKit.Along(0f, 0f, (i * 60f) + 40f, 24f);
            if (kit.IsClear(p.X, p.Y, 2f))
            {
                // The yaw is the spoke angle plus 90 (40 and 130 for i = 0), which lays the long
                // side across the spoke.
                kit.Block(p.X, p.Y, 0.8f, 1.1f, 3.2f, Concrete, (i * 60f) + 130f);
            }
        }
    }
}
