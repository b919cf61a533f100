/*
 * Loads each map and asks ImpactSurfaces what every collidable static part is made of. The set of
 * surfaces found must equal the listed ones plus stone, so a missing material fails the test and
 * so does an unexpected one.
 */
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Util;
using Sandlot.Game.Weapons.Impacts;

namespace Sandlot.Game.Tests.Content.Maps;

/// <summary>Map parts name what they are made of from their map's palette, so a shot on a fence chips wood and one on a container sparks.</summary>
public sealed class MapSurfaceTests
{
    [Theory]
    [InlineData(SceneNames.Field, new[] { ImpactSurface.Ground, ImpactSurface.Metal, ImpactSurface.Wood, ImpactSurface.Foliage })]
    [InlineData(SceneNames.Snow, new[] { ImpactSurface.Wood, ImpactSurface.Snow, ImpactSurface.Foliage })]
    [InlineData(SceneNames.Desert, new[] { ImpactSurface.Ground, ImpactSurface.Wood })]
    [InlineData(SceneNames.Construct, new[] { ImpactSurface.Ground, ImpactSurface.Metal, ImpactSurface.Wood })]
    [InlineData(SceneNames.Construct_2, new[] { ImpactSurface.Metal, ImpactSurface.Wood })]
    [InlineData(SceneNames.Builders, new[] { ImpactSurface.Ground, ImpactSurface.Metal, ImpactSurface.Wood, ImpactSurface.Foliage })]
    public void Each_map_has_parts_of_its_materials_and_the_rest_strike_as_stone(string name, ImpactSurface[] expected)
    {
        var map = LoadedMap.Load(name);
        using var scope = map.World.Enter();
        var found = new SortedSet<ImpactSurface>();
        var stone = 0;
        // The loop below looks at the direct children of the Static object only, not at anything
        // nested deeper.
        var parts = FindObject.Find(map.World.Find("Map")!, "Static")!.Transform;
        for (var i = 0; i < parts.ChildCount; i++)
        {
            var obj = parts.GetChild(i).SceneObject;
            // A part without a collider cannot be struck by a shot, so its surface does not
            // matter.
            if (obj.GetComponent<Engine.Physics.Collider>() == null)
            {
                continue;
            }

            var surface = ImpactSurfaces.Of(obj, name);
            found.Add(surface);
            stone += surface == ImpactSurface.Stone ? 1 : 0;
        }

        // The sorted set enumerates in enum order, so the expected list is sorted the same way.
        // For Desert that is Ground, Wood and the added Stone, in whatever order the enum puts
        // them.
        Assert.Equal([.. expected.Append(ImpactSurface.Stone).Order()], found);
        Assert.True(stone > 0, "no part strikes as stone");
    }
}
