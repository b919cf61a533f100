using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Content.Maps.Kit;
using Sandlot.Game.Content.Props;
using Sandlot.Game.Content.Vehicles;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.Match.Hud;
using Sandlot.Game.Platform;
using Sandlot.Game.WorldObjects.Bonuses;
using Sandlot.Game.WorldObjects.Rules;

namespace Sandlot.Game.Content.Match;

/// <summary>
/// What every map scene carries besides its ground: the "GameManager" object (match, bonuses, chat and advert timer,
/// with its network view) and the score manager with a view of its own. Their view identifiers are fixed, the same on
/// every client.
/// </summary>
public static class MatchSceneObjects
{
    public const int GameManagerViewId = 1;
    public const int ScoreManagerViewId = 2;

    /// <summary>At most one advert per this many seconds when the local character dies.</summary>
    public const float SecondsBetweenDeathAdverts = 120f;

    /// <summary>Bonuses kept in each map: about half its points, so a picked-up point is seldom refilled at once.</summary>
    private static readonly Dictionary<string, int> s_maxBonusCount = new(StringComparer.Ordinal)
    {
        [SceneNames.Desert] = 4,
        [SceneNames.Field] = 4,
        [SceneNames.Construct] = 3,
        [SceneNames.Construct_2] = 3,
        [SceneNames.Builders] = 4,
        [SceneNames.Snow] = 3,
    };

    /// <summary>The map's own maximum, never more than its points (the spawner needs a free one each time).</summary>
    public static int MaxBonusCount(MapSceneInfo map) =>
        Math.Min(s_maxBonusCount.GetValueOrDefault(map.MapName, map.BonusPoints.Length / 2), map.BonusPoints.Length);

    public static void Add(World world, MapSceneInfo map)
    {
        var managerObject = new SceneObject(world, SceneNames.GameManagerObject);
        managerObject.AddComponent<NetworkView>().ViewId = GameManagerViewId;
        var reklama = managerObject.AddComponent<Reklama>();
        reklama.time_between_add = SecondsBetweenDeathAdverts;
        var manager = managerObject.AddComponent<GameManager>();
        managerObject.AddComponent<Sandlot.Game.Weapons.EffectWarmUp>();
        manager.spawn_points = map.SpawnPoints;
        manager.scene_camera = map.SceneCamera;
        manager.reklama = reklama;
        foreach (var prop in PropCatalog.Props)
        {
            manager.spawnable.Add(prop.Template);
        }

        foreach (var helicopter in PropCatalog.Helicopters)
        {
            manager.spawnable.Add(helicopter.Template);
        }

        foreach (var aeroplane in PropCatalog.Aeroplanes)
        {
            manager.spawnable.Add(aeroplane.Template);
        }

        var rules = managerObject.AddComponent<SpawnRules>();
        rules.vehicles.UnionWith([CarTemplate.Name, HelicopterTemplate.Name, AeroplaneTemplate.Name]);

        manager.spawnReach[HelicopterTemplate.Name] = HelicopterTemplate.SpawnReach;
        manager.spawnReach[AeroplaneTemplate.Name] = AeroplaneTemplate.SpawnReach;

        var bonuses = managerObject.AddComponent<BonusManager>();
        bonuses.spawn_points = map.BonusPoints;
        bonuses.max_bonus_count = MaxBonusCount(map);
        managerObject.AddComponent<ChatManager>();

        var scoreObject = new SceneObject(world, "ScoreManager");
        scoreObject.AddComponent<NetworkView>().ViewId = ScoreManagerViewId;
        scoreObject.AddComponent<ScoreManager>();
    }
}
