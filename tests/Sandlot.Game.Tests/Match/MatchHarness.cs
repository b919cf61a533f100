using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.Match.Hud;
using Sandlot.Game.Platform;
using Sandlot.Game.Tests.Support;

namespace Sandlot.Game.Tests.Match;

/// <summary>Several game clients in one room on one map, each with its HUD and character spawned.</summary>
internal sealed class MatchHarness : IDisposable
{
    private readonly Dictionary<World, RecordingAdvertisingService> _adverts = [];

    /// <param name="setup">Runs on every client world once the game's content is registered: a test scene, say.</param>
    public MatchHarness(int players, string map = SceneNames.Desert, string[]? nicknames = null, int seed = 1, Game.WorldObjects.Rules.HouseRules? rules = null, Action<World>? setup = null)
    {
        Map = map;
        Service = GameWorld.Service(seed: seed, serverLogger: ServerLog, setup: world =>
        {
            var adverts = new RecordingAdvertisingService();
            _adverts[world] = adverts;
            Advertising.Use(world, adverts);
            setup?.Invoke(world);
        });
        for (var i = 0; i < players; i++)
        {
            Service.AddClient(nicknames?[i] ?? $"p{i}");
        }

        var properties = new Dictionary<string, object?> { [PropiertiesKeys.MapKey] = map, [PropiertiesKeys.GameMode] = 0 };
        rules?.WriteTo(properties);
        Service.JoinAll("match", new RoomOptions
        {
            MaxPlayers = 12,
            Properties = properties,
            LobbyKeys = [PropiertiesKeys.MapKey],
        });
        foreach (var world in Service.Clients)
        {
            world.Network.LoadLevel(map);
        }

        Service.StepUntilOrFail(() => Service.Clients.All(HasCharacter), "every character spawned");
        Service.StepUntilOrFail(() => Service.Clients.All(w => CharactersSeenBy(w) == players), "every client sees every character");
    }

    public string Map { get; }

    /// <summary>What the room server logged.</summary>
    public RecordingLogger ServerLog { get; } = new();

    public LocalRoomService Service { get; }

    public World this[int index] => Service[index];

    public static bool HasCharacter(World world) => Manager(world)?.player is { IsDestroying: false };

    public static GameManager? Manager(World world) => Using(world, () => GameManager.Instance);

    public static GuiManager? Hud(World world) => Using(world, () => GuiManager.Instance);

    public static ChatManager? Chat(World world) => Using(world, () => ChatManager.Instance);

    public static ScoreManager? Scores(World world) => Using(world, () => ScoreManager.Instance);

    /// <summary>The client's own character dies as its owner tells it: locally, then "Death" to the others, as before a kill report.</summary>
    public static void AnnounceDeath(World world) => Do(world, () =>
    {
        var health = Manager(world)!.player!.GetComponent<Game.Player.PlayerManager>()!;
        health.Death();
        Engine.Networking.NetworkView.Get(health)!.RPC(RpcNames.Death, RpcTarget.Others);
    });

    /// <summary>The texts of the chat lines now shown on a client, oldest first.</summary>
    public static List<string> ChatLines(World world)
    {
        var lines = new List<string>();
        var chat = Hud(world)?.chat;
        if (chat == null)
        {
            return lines;
        }

        for (var i = 0; i < chat.ChildCount; i++)
        {
            var text = chat.GetChild(i).SceneObject.GetComponent<Engine.Ui.Text>();
            if (text != null && !chat.GetChild(i).SceneObject.IsDestroyed)
            {
                lines.Add(text.Value);
            }
        }

        return lines;
    }

    public static T Using<T>(World world, Func<T> read) => GameWorld.Read(world, read);

    public static int CharactersSeenBy(World world) => world.FindAllWithTag(Tags.Player).Count;

    /// <summary>Runs an action as the world's own code would, with the world current.</summary>
    public static void Do(World world, Action action) => GameWorld.Do(world, action);

    public int AdvertsOf(World world) => _adverts[world].Requests;

    public void Dispose() => Service.Dispose();
}
