using Microsoft.Extensions.Logging;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;

namespace Sandlot.Game.Tests.Support;

/// <summary>
/// The one way game tests make worlds with the game's content registered: offline, or as clients of a local room
/// service. Both fail the test on dispose when a log holds an error the test did not declare expected.
/// </summary>
internal static class GameWorld
{
    /// <summary>A world of its own, with the game's templates and scenes registered and no advertising.</summary>
    public static TestWorld Offline(string name = "world", float frameTime = WorldStepping.DefaultFrameTime, ulong seed = 1)
    {
        var test = new TestWorld(name, seed, frameTime);
        GameSetup.Register(test.World);
        return test;
    }

    /// <summary>A local room service whose client worlds have the game's content registered, then <paramref name="setup"/> run.</summary>
    public static LocalRoomService Service(
        int clients = 0,
        Action<World>? setup = null,
        float frameTime = WorldStepping.DefaultFrameTime,
        int seed = 1,
        ILogger? serverLogger = null,
        bool connect = true,
        Net.Server.RoomServerOptions? server = null) =>
        new(new LocalRoomServiceOptions
        {
            Clients = clients,
            FrameTime = frameTime,
            Seed = seed,
            ServerLogger = serverLogger,
            Connect = connect,
            Server = server ?? new(),
            Setup = world =>
            {
                GameSetup.Register(world);
                setup?.Invoke(world);
            },
        });

    /// <summary>Runs an action as the world's own code would, with the world current.</summary>
    public static void Do(World world, Action action)
    {
        using var scope = world.Enter();
        action();
    }

    /// <summary>Reads something with the world current.</summary>
    public static T Read<T>(World world, Func<T> read)
    {
        using var scope = world.Enter();
        return read();
    }
}
