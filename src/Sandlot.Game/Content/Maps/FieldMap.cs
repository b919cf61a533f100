/*
 * Builds the farm map as a MapLayout: a height function, a ground colouring function and a set of
 * placed props. Build is the entry point. It samples Height into a HeightField, hands Paint to the
 * layout, then passes one MapKit through the methods that place the barn, yard, fences, trees and
 * windmill. The flat zones and spawn points are shared static data, so moving a building often
 * means moving its zone or paint area too. Positions held in a Vector2 keep world z in Y.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Game.Content.Maps.Kit;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Weapons.Impacts;
using static Sandlot.Game.Content.Maps.Kit.Palette;

namespace Sandlot.Game.Content.Maps;

/// <summary>Green hills round a farmyard: a red barn with a hayloft, a silo, fenced pasture, an orchard, wheat and a windmill.</summary>
internal static class FieldMap
{
    private static readonly Color Grass = Hex("#5f9a3e");
    private static readonly Color GrassLight = Hex("#66a142");
    private static readonly Color GrassShade = Hex("#568d39");
    private static readonly Color Dirt = Hex("#a0825a");
    private static readonly Color DirtLight = Hex("#ad9066");
    private static readonly Color Wheat = Hex("#d2b458");
    private static readonly Color WheatDark = Hex("#c4a54c");
    private static readonly Color BarnRed = Hex("#a8342a");
    private static readonly Color Trim = Hex("#ece6d8");
    private static readonly Color Roof = Hex("#4c4a52");
    private static readonly Color Wood = Hex("#8c6642");
    private static readonly Color Hay = Hex("#e2c46a");
    private static readonly Color Trunk = Hex("#6b4a32");
    private static readonly Color Leaves = Hex("#3f7f34");
    private static readonly Color LeavesLight = Hex("#55973f");
    private static readonly Color Steel = Hex("#c4c8cc");

    /// <summary>
    /// Each point also gets a flat pad through BuildZones, so moving a spawn reshapes the ground
    /// around it.
    /// </summary>
    private static readonly Vector2[] s_spawns =
    [
        new(-50f, -30f), new(-14f, -52f), new(22f, -48f), new(52f, -18f), new(50f, 14f),
        new(8f, 50f), new(-22f, 52f), new(-54f, 9f), new(-12f, -16f),
    ];

    /// <summary>
    /// The last point lies inside the dirt yard that Paint draws, so road and yard join without a
    /// strip of grass.
    /// </summary>
    private static readonly Vector2[] s_road = [new(-75f, -24f), new(-30f, -14f), new(0f, -8f), new(10f, 2f)];

    /// <summary>
    /// Static fields initialise in textual order and BuildZones reads s_spawns, so this must stay
    /// below it.
    /// </summary>
    private static readonly FlatZone[] s_zones = BuildZones();

    public static MapLayout Build()
    {
        var air = new MapAtmosphere(
            Sky: Hex("#8ec4f0"),
            SunDirection: new Vector3(0.45f, -0.8f, 0.35f),
            SunColor: Hex("#fff6e0"),
            SunIntensity: 0.85f,
            Ambient: Hex("#4a5564"),
            Fog: Hex("#c4dcef"),
            FogStart: 70f,
            FogEnd: 240f);
        // 150 units in 2.5 unit cells gives 61 samples per axis, from -75 to 75.
        var layout = new MapLayout(SceneNames.Field, new HeightField(Height, 150f, 2.5f), Paint, air);
        layout.Made(ImpactSurface.Ground, Grass, GrassLight, GrassShade, Dirt, DirtLight, Wheat, WheatDark, Hay);
        layout.Made(ImpactSurface.Wood, BarnRed, Trim, Wood, Trunk);
        layout.Made(ImpactSurface.Metal, Roof, Steel);
        layout.Made(ImpactSurface.Foliage, Leaves, LeavesLight);
        var kit = new MapKit(layout, 22);
        kit.Spawns(s_spawns);

        Barn(kit);
        Yard(kit);
        Pasture(kit);
        Orchard(kit);
        // The same centre is used for the circular zone in BuildZones; move both together or the
        // tower leaves its level pad.
        Windmill(kit, -52f, -4f);
        // Random values come from the kit's one seeded source, so an extra Vary call in an earlier
        // step such as Orchard changes what is scattered here.
        Scatter(kit);
        kit.Bonus(8f, 12f, 1.2f);
        kit.Bonus(-40f, 40f, 1.5f);
        kit.Bonus(42f, 42f);
        kit.Bonus(40f, -40f);
        kit.Bonus(-25f, -32f);
        kit.Bonus(-46f, -16f);
        kit.Bonus(25f, 0f);
        kit.Camera(new Vector3(62f, 20f, -60f), new Vector3(-2f, 5f, 10f));
        kit.Boundary();
        return layout;
    }

    /// <summary>
    /// Natural ground before flattening: noise plus a 6 unit bell-shaped hill at (-40, 40), where
    /// Orchard plants its lone oak. At 16 units from the centre the hill has dropped to about 3.6.
    /// It must not read s_zones, because BuildZones calls it while that field is still unset.
    /// </summary>
    private static float Base(float x, float z)
    {
        var dx = x + 40f;
        var dz = z - 40f;
        var hill = 6f * MathF.Exp(-((dx * dx) + (dz * dz)) / (2f * 16f * 16f));
        return (6f * Noise.Fractal(x / 45f, z / 45f, 21, 3)) + hill;
    }

    /// <summary>
    /// The rim is added after flattening, so no zone presses it down.
    /// </summary>
    private static float Height(float x, float z) => TerrainShape.Flatten(Base(x, z), x, z, s_zones) + TerrainShape.Rim(x, z, 14f, 8f);

    private static FlatZone[] BuildZones()
    {
        // The yard is level for x from -10 to 30 and z from -6 to 26. The windmill pad takes the
        // natural height at its own centre. Both must be listed before the spawn pads: the spawn
        // at (-12, -16) is about 10 units outside the yard, within its 18 unit falloff, so its pad
        // level depends on the yard.
        var zones = new List<FlatZone> { FlatZone.Rect(10f, 10f, 20f, 16f, 2f, 18f), FlatZone.Circle(-52f, -4f, 5f, Base(-52f, -4f), 6f) };
        FlatZone.AddSpawnPads(zones, s_spawns, Base);

        return [.. zones];
    }

    private static float RoadDistance(float x, float z)
    {
        var d = float.MaxValue;
        for (var i = 0; i + 1 < s_road.Length; i++)
        {
            d = MathF.Min(d, TerrainShape.DistanceToSegment(x, z, s_road[i].X, s_road[i].Y, s_road[i + 1].X, s_road[i + 1].Y));
        }

        return d;
    }

    /// <summary>
    /// The first match wins: dirt covers wheat, and wheat covers grass. Only grass looks at up.
    /// </summary>
    private static Color Paint(Vector3 c, float up)
    {
        if (RoadDistance(c.X, c.Z) < 3f || (MathF.Abs(c.X - 10f) < 20f && MathF.Abs(c.Z - 10f) < 15f))
        {
            return Facet(c, Dirt, DirtLight, 31, 0.3f);
        }

        // These edges are multiples of 2.5 and fall on terrain grid lines, so the field's border
        // follows cell edges.
        if (c.X > 17.5f && c.X < 60f && c.Z > -62.5f && c.Z < -25f)
        {
            // Crop rows 2.5 units deep along z. Floor keeps them even below zero: z = -26 gives
            // -11, which is odd and dark, and z = -28 gives -12, which is even and light.
            return ((int)MathF.Floor(c.Z / 2.5f) & 1) == 0 ? Wheat : WheatDark;
        }

        return up < 0.93f ? GrassShade : Facet(c, Grass, GrassLight, 33, 0.4f);
    }

    private static void Barn(MapKit kit)
    {
        // 14 by 20, doors at both ends, a hayloft over the back half reached by stairs inside.
        const float X = 8f;
        const float Z = 14f;
        const float Eaves = 6f;
        // One height serves the whole barn because its footprint lies inside the level yard.
        var floor = kit.Ground(X, Z);
        var top = floor + Eaves;
        kit.WallWithOpenings(new Vector2(X - 7f, Z - 10f), new Vector2(X + 7f, Z - 10f), Eaves, 0.4f, BarnRed, 4.5f, new Vector2(0.5f, 5f));
        kit.WallWithOpenings(new Vector2(X - 7f, Z + 10f), new Vector2(X + 7f, Z + 10f), Eaves, 0.4f, BarnRed, 3.2f, new Vector2(0.5f, 3.5f));
        kit.WallWithOpenings(new Vector2(X - 7f, Z - 10f), new Vector2(X - 7f, Z + 10f), Eaves, 0.4f, BarnRed, 2.6f, new Vector2(0.3f, 2f));
        kit.WallWithOpenings(new Vector2(X + 7f, Z - 10f), new Vector2(X + 7f, Z + 10f), Eaves, 0.4f, BarnRed, 2.6f, new Vector2(0.7f, 2f));
        // Widths come out as 12, 8 and 4, each step 1.2 high, so the gable narrows as the roof
        // closes in.
        for (var i = 0; i < 3; i++)
        {
            // Stepped gables in white trim under the roof.
            var w = 14f * (1f - ((i + 0.5f) / 3.5f));
            kit.Box(new Vector3(X, top + 0.6f + (i * 1.2f), Z - 10f), new Vector3(w, 1.2f, 0.4f), Trim);
            kit.Box(new Vector3(X, top + 0.6f + (i * 1.2f), Z + 10f), new Vector3(w, 1.2f, 0.4f), Trim);
        }

        const float Slope = 29.7f;
        // The two panels tilt in opposite directions and overlap slightly at the ridge. At 21 long
        // they overhang each gable wall by half a unit.
        kit.Part(PartKind.Box, new Vector3(X - 3.6f, top + 2.15f, Z), new Vector3(8.9f, 0.3f, 21f), Roof, new Vector3(0f, 0f, Slope));
        kit.Part(PartKind.Box, new Vector3(X + 3.6f, top + 2.15f, Z), new Vector3(8.9f, 0.3f, 21f), Roof, new Vector3(0f, 0f, -Slope));
        var loft = floor + 3f;
        kit.Slab(X, Z + 5.5f, 13.2f, 8.6f, loft, 0.3f, Wood);
        kit.Columns(X, Z + 1.4f, 10f, 0f, 3, 1, 0.4f, loft - 0.3f, Wood);
        // The stairs end at Z + 1.2, the front edge of the loft slab (5.5 - 4.3). Change one and
        // the other must follow.
        kit.Stairs(new Vector2(X - 4.5f, Z - 6f), new Vector2(X - 4.5f, Z + 1.2f), 2f, loft, Wood);
        kit.LyingCylinder(X + 3f, Z - 4f, 90f, 1.4f, 1.6f, Hay);
        kit.LyingCylinder(X + 4.6f, Z - 6.5f, 20f, 1.4f, 1.6f, Hay);
        kit.Crate(X + 4f, Z + 7f, 1.4f, Hay, 0f, loft);
        kit.Crate(X + 2.4f, Z + 8f, 1.4f, Hay, 10f, loft);
    }

    private static void Yard(MapKit kit)
    {
        // Silo, open shed with a tractor, a trough and the farm gate.
        var silo = kit.Post(24f, 20f, 5f, 12f, Steel);
        // Centred on the post's top, so only the upper half shows, as a dome 1.5 high.
        kit.Part(PartKind.Sphere, new Vector3(24f, silo, 20f), new Vector3(5f, 3f, 5f), BarnRed);
        var shedTop = kit.Ground(-6f, 12f) + 3.4f;
        kit.Columns(-6f, 12f, 7f, 5f, 2, 2, 0.3f, shedTop, Wood);
        kit.Part(PartKind.Box, new Vector3(-6f, shedTop + 0.3f, 12f), new Vector3(8.5f, 0.3f, 6.5f), Roof, new Vector3(6f, 0f, 0f));
        var body = kit.Ground(-6f, 12f);
        kit.Box(new Vector3(-6f, body + 1.3f, 12.4f), new Vector3(1.6f, 1.2f, 3f), BarnRed);
        kit.Box(new Vector3(-6f, body + 2.3f, 11.6f), new Vector3(1.3f, 1.1f, 1.3f), Steel);
        // A yaw of 90 lays the axle along x. The wheels sit just outside the body's 0.8 half width
        // and find their own ground height.
        kit.LyingCylinder(-7.1f, 11.2f, 90f, 1.7f, 0.5f, Roof);
        kit.LyingCylinder(-4.9f, 11.2f, 90f, 1.7f, 0.5f, Roof);
        kit.LyingCylinder(-7f, 13.6f, 90f, 1f, 0.4f, Roof);
        kit.LyingCylinder(-5f, 13.6f, 90f, 1f, 0.4f, Roof);
        kit.Block(22f, 4f, 1f, 0.8f, 4f, Wood);
        kit.Ramp(new Vector2(30f, -8f), new Vector2(30f, -1f), 4f, kit.Ground(30f, -1f) + 2f, Dirt);
        kit.Ramp(new Vector2(-30f, 2f), new Vector2(-24f, 6f), 4f, kit.Ground(-24f, 6f) + 1.8f, Dirt);
    }

    private static void Pasture(MapKit kit)
    {
        // This path stops at x = -30 and the next fence starts at x = -24, leaving a 6 unit
        // gateway on the z = -26 side.
        kit.Fence(Wood, 3f, new Vector2(-12f, -26f), new Vector2(-12f, -46f), new Vector2(-40f, -46f), new Vector2(-40f, -26f), new Vector2(-30f, -26f));
        kit.Fence(Wood, 3f, new Vector2(-24f, -26f), new Vector2(-12f, -26f));
        kit.Fence(Wood, 3f, new Vector2(-14f, -4f), new Vector2(-14f, 26f), new Vector2(4f, 30f));
        kit.Fence(Wood, 3f, new Vector2(30f, 28f), new Vector2(32f, -6f));
        kit.Block(-26f, -36f, 3f, 0.7f, 1f, Wood);
    }

    private static void Orchard(MapKit kit)
    {
        for (var i = 0; i < 4; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                kit.Tree(34f + (i * 6f) + kit.Vary(-0.8f, 0.8f), 32f + (j * 7f) + kit.Vary(-0.8f, 0.8f), kit.Vary(4.5f, 5.5f), Trunk, Leaves, LeavesLight);
            }
        }

        // The lone oak on the hill, the highest point of the map.
        kit.Tree(-40f, 40f, 11f, Trunk, Leaves, LeavesLight);
    }

    private static void Windmill(MapKit kit, float x, float z)
    {
        var top = kit.Post(x, z, 3.5f, 13f, Trim);
        kit.Part(PartKind.Cone, new Vector3(x, top + 1.2f, z), new Vector3(4.4f, 2.4f, 4.4f), BarnRed);
        // The tower's radius is 1.75 and the blades are 0.4 thick, so an offset of 2.1 keeps them
        // just clear of it.
        var hub = new Vector3(x + 2.1f, top - 0.6f, z);
        // Two crossed bars, 90 degrees apart, make four blades. Neither collides.
        kit.Part(PartKind.Box, hub, new Vector3(0.4f, 11f, 1.1f), Wood, new Vector3(20f, 0f, 0f), collides: false);
        kit.Part(PartKind.Box, hub, new Vector3(0.4f, 11f, 1.1f), Wood, new Vector3(110f, 0f, 0f), collides: false);
    }

    private static void Scatter(MapKit kit)
    {
        for (var i = 0; i < 30; i++)
        {
            // Steps of 53 degrees spread successive props round the map, and the distance keeps
            // them 30 to 60 units from the centre.
            var p = MapKit.Along(0f, 0f, (i * 53f) + kit.Vary(-9f, 9f), kit.Vary(30f, 60f));
            // A rejected spot is not retried, so 30 is an upper limit.
            if (!kit.IsClear(p.X, p.Y, 3f))
            {
                continue;
            }

            // Slightly inside the wheat rectangle in Paint, so bales land on the crop and trees
            // stay off it. Keep the two in step.
            if (p.X > 18f && p.X < 60f && p.Y > -62f && p.Y < -26f)
            {
                kit.LyingCylinder(p.X, p.Y, kit.Vary(0f, 180f), 1.5f, 1.6f, Hay);
            }
            else
            {
                kit.Tree(p.X, p.Y, kit.Vary(4f, 7f), Trunk, Leaves, LeavesLight);
            }
        }
    }
}
