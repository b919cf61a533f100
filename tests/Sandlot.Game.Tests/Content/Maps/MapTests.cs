/*
 * Checks every map in two forms: the loaded scene, through LoadedMap, and the layout data it is
 * described by, through MapCatalog.Layout. The spawn test compares the two, measuring a floor
 * height from the layout with FloorUnder and another with a physics ray. The budget test needs the
 * layout alone, while the repeat test compares two loaded scenes line by line.
 */
using System.Numerics;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Rendering;
using Sandlot.Game.Content.Maps.Kit;
using Sandlot.Game.Content.Maps;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Tests.Content.Maps;

public class MapTests
{
    public static TheoryData<string> Maps => [.. SceneNames.Maps];

    [Theory]
    [MemberData(nameof(Maps))]
    public void Loads_headless_with_spawns_bonuses_and_a_scene_camera(string name)
    {
        using var map = LoadedMap.Load(name);

        Assert.Equal(name, map.World.ActiveSceneName);
        Assert.Equal(name, map.Info.MapName);
        Assert.True(map.Info.SpawnPoints.Length >= 8, $"{map.Info.SpawnPoints.Length} spawn points");
        Assert.True(map.Info.BonusPoints.Length >= 6, $"{map.Info.BonusPoints.Length} bonus points");
        // The main camera may be null, in which case this fails instead of throwing.
        Assert.Same(map.Info.SceneCamera, map.World.Rendering.MainCamera?.SceneObject);
        Assert.Equal(0, map.Log.Count(LogLevel.Error));
        Assert.Equal(0, map.Log.Count(LogLevel.Warning));
        var renderers = map.World.Rendering.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            Assert.True(renderers[i].IsStatic, $"{renderers[i].SceneObject.Name} is not static");
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Spawn_points_stand_on_open_ground_facing_into_the_map(string name)
    {
        using var map = LoadedMap.Load(name);
        var layout = MapCatalog.Layout(name)!;

        foreach (var spawn in map.Info.SpawnPoints)
        {
            var p = spawn.Position;
            var floor = FloorUnder(layout, p);
            Assert.True(MathF.Abs(p.Y - floor) < 0.05f, $"{name} spawn {p} is {p.Y - floor} above what is under it");
            // Just off the point: a ray exactly along a terrain triangle's edge slips between the triangles.
            Assert.True(map.World.Physics.Raycast(p + new Vector3(0.013f, 30f, 0.007f), -Vector3.UnitY, out var hit, 40f), $"{name} spawn {p} has nothing under it");
            // The ray starts 30 above the spawn and reaches 10 below it. It must stop at spawn
            // height, so a roof or branch with a collider overhead fails here, though FloorUnder
            // ignores surfaces above the point.
            Assert.True(MathF.Abs(hit.Point.Y - p.Y) < 0.1f, $"{name} spawn {p}: the ray from above stops at {hit.Point.Y} on {hit.Collider.SceneObject.Name}");
            foreach (var part in layout.Parts)
            {
                // Probes the body's height at 0.3, 0.7, 1.1, 1.5 and 1.9 above the spawn.
                for (var lift = 0.3f; lift < 2f; lift += 0.4f)
                {
                    Assert.False(part.Contains(p + new Vector3(0f, lift, 0f), 0.5f), $"{name} spawn {p} is inside a {part.Kind} at {part.Position}");
                }
            }

            // The middle of the map is the origin, so the negated position points to it. A spawn
            // at (40, 10) facing (-1, 0) gives a dot product of 40; any facing within 90 degrees
            // of the middle passes.
            var toMiddle = -new Vector2(p.X, p.Z);
            var facing = new Vector2(spawn.Forward.X, spawn.Forward.Z);
            Assert.True(Vector2.Dot(toMiddle, facing) > 0f, $"{name} spawn {p} faces away from the map");
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Stays_in_its_arena_on_walkable_ground_and_within_budget(string name)
    {
        var layout = MapCatalog.Layout(name)!;

        foreach (var corner in layout.Parts.SelectMany(p => p.Corners()))
        {
            // Only X and Z are bounded; the height of a part is free.
            Assert.InRange(corner.X, -TerrainShape.HalfSize, TerrainShape.HalfSize);
            Assert.InRange(corner.Z, -TerrainShape.HalfSize, TerrainShape.HalfSize);
        }

        Assert.InRange(layout.Terrain.SteepestWithin(56f), 0f, 35f);
        Assert.InRange(layout.Parts.Count, 60, 450);
        foreach (var bonus in layout.Bonuses)
        {
            // A bonus must hover between 0.3 and 3 above whatever it is over, be that terrain or a
            // box top.
            Assert.InRange(bonus.Y - FloorUnder(layout, bonus), 0.3f, 3f);
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Builds_the_same_scene_every_time(string name)
    {
        using var first = LoadedMap.Load(name);
        using var second = LoadedMap.Load(name);
        Assert.Equal(first.Describe(), second.Describe());
    }

    /// <summary>The highest surface at or just below a point: the terrain, or the top of a flat solid part under it.</summary>
    private static float FloorUnder(MapLayout layout, Vector3 p)
    {
        var floor = layout.Terrain.HeightAt(p.X, p.Z);
        foreach (var part in layout.Parts)
        {
            // Only a solid box turned about no axis but the vertical has a level top at half its
            // height above its centre, which the next step relies on.
            if (part.Collides && part.Kind == PartKind.Box && part.Rotation.X == 0f && part.Rotation.Z == 0f)
            {
                var top = part.Position.Y + (part.Size.Y / 2f);
                // For a point at height 1, a box centred at 0.5 with height 1 has its top at 1 and
                // replaces lower terrain; a box with its top at 3 is skipped as overhead. The
                // probe sits 0.01 below the top so that it falls inside the box and not on its
                // face.
                if (top <= p.Y + 0.05f && top > floor && part.Contains(new Vector3(p.X, top - 0.01f, p.Z), 0f))
                {
                    floor = top;
                }
            }
        }

        return floor;
    }
}
