using System.Numerics;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Networking.Sync;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Testing;
using Sandlot.Net.Transport.InMemory;

namespace Sandlot.Engine.Tests.Networking;

/// <summary>How a copy moves: at an even speed, from where the object rested, turning on when packets are late, and its body's values with its pose.</summary>
public sealed class CopyMotionTests
{
    private const string Ball = NetContent.SpinningBall;

    [Fact]
    public void A_body_moving_steadily_is_shown_at_a_steady_speed_though_ticks_hold_two_or_three_physics_steps()
    {
        using var service = new LocalRoomService(new LocalRoomServiceOptions { Clients = 2, Setup = NetContent.Setup });
        service.JoinAll();
        var id = RpcTests.Spawn(service, 0, Ball);
        NetContent.View(service[0], id)!.GetComponent<RigidBody>()!.Velocity = new Vector3(4.4f, 0, 0);
        service.StepSeconds(1f);
        var copy = NetContent.View(service[1], id)!.Transform;

        // Over six ticks' worth of frames, measured tick to tick (three frames each at 60 per second).
        var speeds = new List<float>();
        var last = copy.Position;
        for (var tick = 0; tick < 12; tick++)
        {
            service.Step(3);
            speeds.Add(Vector3.Distance(copy.Position, last) / (3 * service.FrameTime));
            last = copy.Position;
        }

        Assert.All(speeds, s => Assert.InRange(s, 4.4f * 0.97f, 4.4f * 1.03f));
    }

    [Fact]
    public void A_copy_starts_from_where_the_object_rested_instead_of_gliding_across_the_pause()
    {
        using var service = NetContent.Service(2);
        service.JoinAll();
        var id = RpcTests.Spawn(service, 0, NetContent.Runner);
        var source = NetContent.View(service[0], id)!.Transform;
        var copy = NetContent.View(service[1], id)!.Transform;
        service.StepSeconds(2f);
        var rest = copy.Position;

        // It moves off at 3 m/s after a two-second rest: the copy stays put until the move reaches it, then keeps pace.
        var moved = new List<float>();
        for (var frame = 0; frame < 30; frame++)
        {
            source.Position += new Vector3(0.05f, 0, 0);
            service.Step();
            moved.Add(copy.Position.X - rest.X);
        }

        Assert.Equal(0f, moved[0]);
        for (var i = 1; i < moved.Count; i++)
        {
            Assert.InRange(moved[i] - moved[i - 1], 0f, 0.05f * 1.3f);
        }

        Assert.True(moved[^1] > 0.5f, $"moved {moved[^1]}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_turning_copy_keeps_turning_when_packets_are_lost(int seed)
    {
        var link = new InMemoryLinkOptions { LatencyMs = 30, JitterMs = 5, UnreliableLoss = 0.15 };
        using var service = new LocalRoomService(new LocalRoomServiceOptions { Clients = 2, Setup = NetContent.Setup, Link = link, Seed = seed + 1 });
        service.JoinAll(maxFrames: 2000);
        var id = RpcTests.Spawn(service, 0, NetContent.Runner);
        var source = NetContent.View(service[0], id)!.Transform;
        var copy = NetContent.View(service[1], id)!.Transform;
        var yaws = new List<Quaternion>();
        var worst = 0f;

        // A turn on the spot at 180 degrees a second; the copy is compared with the turn as it was a fitted lag earlier.
        for (var frame = 0; frame < 240; frame++)
        {
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame * MathF.PI / 60f);
            source.Rotation = yaw;
            yaws.Add(yaw);
            service.Step();
            if (frame > 60)
            {
                var best = float.MaxValue;
                for (var lag = 6; lag <= 14; lag++)
                {
                    best = MathF.Min(best, Engine.Mathematics.MathEx.Angle(yaws[frame - lag], copy.Rotation));
                }

                worst = MathF.Max(worst, best);
            }
        }

        // Held still while late, the copy would fall 9 degrees behind for each lost tick.
        Assert.InRange(worst, 0f, 4f);
    }

    [Fact]
    public void A_copy_s_body_values_change_with_the_pose_they_belong_to_not_when_they_arrive()
    {
        using var service = new LocalRoomService(new LocalRoomServiceOptions { Clients = 2, Setup = NetContent.Setup });
        service.JoinAll();
        var id = RpcTests.Spawn(service, 0, Ball);
        var body = NetContent.View(service[0], id)!.GetComponent<RigidBody>()!;
        service.StepSeconds(1f);
        var copy = NetContent.View(service[1], id)!;
        var sync = copy.GetComponent<BodySync>()!;
        var start = copy.Transform.Position;

        body.Velocity = new Vector3(2f, 0, 0);
        service.StepUntilOrFail(() => sync.Velocity.X > 1f, "the copy's velocity", 60);

        // By the time the copy reports the new velocity, its pose has started to move too, and not long before.
        var moved = copy.Transform.Position.X - start.X;
        Assert.InRange(moved, 0.001f, 2f * 3 * service.FrameTime);
    }

    [Theory]
    [InlineData(30, 30, false)]
    [InlineData(500, NetworkClient.MaxSendRate, true)]
    [InlineData(0, NetworkClient.MinSendRate, true)]
    public void The_send_rate_comes_from_the_settings_and_is_kept_within_bounds(int asked, int used, bool warned)
    {
        using var service = new LocalRoomService(new LocalRoomServiceOptions { Clients = 0, Setup = NetContent.Setup, Connect = false });
        var world = service.AddClient();
        world.Network.Connect(service.Network.CreateClient(), LocalRoomService.ServerAddress, new NetworkSettings { GameVersion = "test", Nickname = "a", SendRate = asked });

        Assert.Equal(used, world.Network.SendRate);
        Assert.Equal(warned, service.LogOf(world).Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("send rate", StringComparison.Ordinal)));
    }
}
