/*
 * Puts human clients and a bot supervisor on one in-memory room service, so a test can play a room
 * frame by frame. Host creates the room under the fixed name "bots" and Join enters it by that
 * name, so Host has to come first. Both wait through StepUntil, which advances by Step, the one
 * place where the supervisor and the service move on together.
 */
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Game.Bots;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Platform;
using Sandlot.Game.Tests.Support;

namespace Sandlot.Game.Tests.Bots;

/// <summary>Human clients and a bot supervisor on one in-memory room service; every world steps on the test's thread.</summary>
internal sealed class BotRig : IDisposable
{
    public BotRig(BotSupervisorOptions? options = null, int seed = 1)
    {
        Service = GameWorld.Service(seed: seed, setup: world => Advertising.Use(world, new RecordingAdvertisingService()));
        // The supervisor adds its bots through the same AddClient call as the humans, so one
        // service step drives both.
        Supervisor = new BotSupervisor(name => Service.AddClient(name), options);
    }

    public LocalRoomService Service { get; }

    public BotSupervisor Supervisor { get; }

    /// <summary>A human who creates a room on the map asking for bots and loads the map.</summary>
    public World Host(string map, int bots, int maxPlayers, BotSkill skill = BotSkill.Normal, string name = "Ann", bool play = true)
    {
        var human = Service.AddClient(name);
        StepUntil(() => human.Network.InLobby, "host in the lobby");
        human.Network.CreateRoom("bots", new RoomOptions
        {
            MaxPlayers = (byte)maxPlayers,
            Properties = new Dictionary<string, object?>
            {
                [PropiertiesKeys.MapKey] = map,
                [PropiertiesKeys.GameMode] = 0,
                [BotRoomKeys.Bots] = bots,
                [BotRoomKeys.BotSkill] = (int)skill,
            },
            LobbyKeys = [PropiertiesKeys.MapKey, BotRoomKeys.Bots, BotRoomKeys.BotSkill],
        });
        StepUntil(() => human.Network.InRoom, "host in the room");
        if (play)
        {
            human.Network.LoadLevel(map);
        }

        return human;
    }

    public World Join(string name)
    {
        var human = Service.AddClient(name);
        StepUntil(() => human.Network.InLobby, name + " in the lobby");
        human.Network.JoinRoom("bots");
        StepUntil(() => human.Network.InRoom, name + " in the room");
        // The map name comes from the property Host wrote into the room; a missing or non-string
        // value falls back to Field.
        human.Network.LoadLevel(human.Network.Room!.Properties[PropiertiesKeys.MapKey] as string ?? SceneNames.Field);
        return human;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // The supervisor acts ahead of the service in each frame, so its decisions are in
            // place when the worlds step.
            Supervisor.BeforeFrames();
            Service.Step();
        }
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no step. The
    /// default limit of 1200 frames is 20 seconds at 60 frames a second.
    /// </summary>
    public void StepUntil(Func<bool> condition, string what, int maxFrames = 1200)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Step();
        }

        // Tested once more, so a condition met by the very last frame still counts.
        if (!condition())
        {
            throw new TimeoutException($"Not reached within {maxFrames} frames: {what}");
        }
    }

    public static bool HasCharacter(World world)
    {
        // The game manager is looked up through a static instance, so the world asked about must
        // be the entered one.
        using var scope = world.Enter();
        return Sandlot.Game.Match.GameManager.Instance?.player is { IsDestroying: false };
    }

    public void Dispose()
    {
        // The supervisor goes first, while the service holding its clients still exists.
        Supervisor.Dispose();
        Service.Dispose();
    }
}
