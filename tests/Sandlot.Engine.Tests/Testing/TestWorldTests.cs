/*
 * Checks that a test world or a local room service turns an undeclared error into a failure when
 * it is disposed, and that the world keeps its frame time and options. The error tests log
 * something, call Dispose themselves and look at the lines of the UnexpectedErrorsException; the
 * surrounding using then disposes a second time. Errors declared through ExpectError beforehand
 * are left out of those lines.
 */
using Microsoft.Extensions.Logging;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;

namespace Sandlot.Engine.Tests.Testing;

public sealed class TestWorldTests
{
    // Disposing twice is harmless, so a test can dispose to see the check and still hold its world in a using.
    [Fact]
    public void Disposing_fails_on_an_error_the_test_did_not_expect_and_names_the_world_and_the_line()
    {
        using var test = new TestWorld("probe");
        test.World.Log.Error("the crate fell through the floor");
        test.World.Log.Warning("a warning is not a failure");

        var failure = Assert.Throws<UnexpectedErrorsException>(test.Dispose);

        // The line is the world's name, a colon and the message. The warning is missing from it
        // because only errors count.
        Assert.Equal(["probe: the crate fell through the floor"], failure.Lines);
        Assert.Contains("the crate fell through the floor", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_declared_error_passes_and_only_the_undeclared_ones_are_listed()
    {
        using var test = new TestWorld();
        // The declared text is a fragment: "fell through" matches the longer message, so Dispose
        // returns normally.
        test.ExpectError("fell through");
        test.World.Log.Error("the crate fell through the floor");
        test.Dispose();

        using var other = new TestWorld();
        other.ExpectError("fell through");
        other.World.Log.Error("the crate fell through the floor");
        other.World.Log.Error("the barrel caught fire");
        Assert.Equal(["world: the barrel caught fire"], Assert.Throws<UnexpectedErrorsException>(other.Dispose).Lines);
    }

    [Fact]
    public void Steps_at_the_frame_time_it_was_given()
    {
        using var test = new TestWorld(frameTime: 0.02f);
        test.Step(10);
        test.StepSeconds(0.1f);

        // 0.1 s at 0.02 s a frame is 5 frames, so 10 + 5 = 15, and 15 * 0.02 puts the clock at 0.3
        // s.
        Assert.Equal(15, test.Frame);
        Assert.Equal(0.3f, test.World.Time.Time, 4);
        using var plain = new TestWorld();
        Assert.Equal(WorldStepping.DefaultFrameTime, plain.FrameTime);
    }

    [Fact]
    public void Keeps_every_option_it_is_given_and_adds_its_own_log_to_the_sinks()
    {
        var extra = new MemoryLogSink();
        var folder = Directory.CreateTempSubdirectory("sandlot-testworld-");
        try
        {
            var path = Path.Combine(folder.FullName, "store.json");
            // The inner using ends the world before the folder that holds its store file is
            // deleted.
            using (var test = new TestWorld(new WorldOptions { Name = "kept", Seed = 42, StorePath = path, LogSinks = [extra] }))
            {
                test.World.Log.Info("hello");
                test.World.Store.SetInt("k", 3);
                test.World.Store.Flush();

                Assert.Equal("kept", test.World.Name);
                // An equal first draw from a fresh source with seed 42 shows that the seed reached
                // the world.
                Assert.Equal(new Sandlot.Engine.Random.RandomSource(42).NextUInt(), test.World.Random.NextUInt());
                Assert.True(extra.Contains("hello"));
                Assert.True(test.Log.Contains("hello"));
            }

            Assert.True(File.Exists(path));
        }
        finally
        {
            folder.Delete(recursive: true);
        }

        // The options are copied one by one: a new one must be copied too.
        Assert.Equal(
            ["LogSinks", "Name", "Seed", "StorePath"],
            typeof(WorldOptions).GetProperties().Select(p => p.Name).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_room_service_fails_on_an_undeclared_error_of_a_client_or_of_the_server()
    {
        using var service = new LocalRoomService(new LocalRoomServiceOptions { Clients = 1 });
        service[0].Log.Error("client broke");
        service.ServerLog.LogError("server broke");

        var failure = Assert.Throws<UnexpectedErrorsException>(service.Dispose);

        // The server's line comes first although the client logged first, so the order here is not
        // the order of logging.
        Assert.Equal(["server: server broke", "client0: client broke"], failure.Lines);
    }

    [Fact]
    public void A_room_service_passes_with_its_errors_declared()
    {
        using var service = new LocalRoomService(new LocalRoomServiceOptions { Clients = 1 });
        // One declaration covers both errors, the client's and the server's.
        service.ExpectError("broke");
        service[0].Log.Error("client broke");
        service.ServerLog.LogError("server broke");

        service.Dispose();
    }
}
