using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Content.Maps;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Content.Match;

/// <summary>What every map scene carries besides its ground: the "GameManager" object with its network view.</summary>
public static class MatchSceneObjects
{
    /// <summary>The fixed view identifier of each map's "GameManager" object, the same on every client.</summary>
    public const int GameManagerViewId = 1;

    public static void Add(World world, MapSceneInfo map)
    {
        var manager = new SceneObject(world, SceneNames.GameManagerObject);
        manager.AddComponent<NetworkView>().ViewId = GameManagerViewId;
        _ = map;
    }
}
