using Sandlot.Engine.Scene;
using Sandlot.Game.Content.Maps.Kit;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Content.Maps;

/// <summary>The six arenas, registered as scenes; each builds its map and then lets the match add its own objects.</summary>
public static class MapCatalog
{
    public static void RegisterAll(World world, Action<World, MapSceneInfo> addMatchObjects)
    {
        Register(world, SceneNames.Desert, DesertMap.Build, addMatchObjects);
        Register(world, SceneNames.Field, FieldMap.Build, addMatchObjects);
        Register(world, SceneNames.Construct, ConstructMap.Build, addMatchObjects);
        Register(world, SceneNames.Construct_2, Construct2Map.Build, addMatchObjects);
        Register(world, SceneNames.Builders, BuildersMap.Build, addMatchObjects);
        Register(world, SceneNames.Snow, SnowMap.Build, addMatchObjects);
    }

    /// <summary>The layout of a map by scene name, for tests and tools; null for a name that is not a map.</summary>
    internal static MapLayout? Layout(string name) => name switch
    {
        SceneNames.Desert => DesertMap.Build(),
        SceneNames.Field => FieldMap.Build(),
        SceneNames.Construct => ConstructMap.Build(),
        SceneNames.Construct_2 => Construct2Map.Build(),
        SceneNames.Builders => BuildersMap.Build(),
        SceneNames.Snow => SnowMap.Build(),
        _ => null,
    };

    private static void Register(World world, string name, Func<MapLayout> layout, Action<World, MapSceneInfo> addMatchObjects) =>
        world.Scenes.Register(name, w =>
        {
            var info = MapSceneBuilder.Build(w, layout());
            Sound.MapAmbience.Add(w, name);
            addMatchObjects(w, info);
        });
}
