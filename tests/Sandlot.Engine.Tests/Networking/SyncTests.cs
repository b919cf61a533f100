/*
 * Checks that transforms and animator parameters on a remote copy follow the object its owner
 * moves. Each test spawns a Runner on client 0, changes it there while stepping the service and
 * compares it with client 1's copy. Copies are shown late on purpose, by the interpolation delay
 * plus the link's latency, so moving objects are compared with an earlier source position and
 * exact agreement is asked only after a pause.
 */
using System.Numerics;
using Sandlot.Engine.Animation;
using Sandlot.Engine.Networking.Sync;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Net.Transport.InMemory;

namespace Sandlot.Engine.Tests.Networking;

public sealed class SyncTests
{
    private static readonly InMemoryLinkOptions Rough = new()
    {
        LatencyMs = 100,
        UnreliableLoss = 0.1,
        ReliableLoss = 0.1,
        ReorderChance = 0.1,
    };

    // 100 ms on each of the two links (to the server and on), 65 ms of interpolation delay, and the tick phase.
    private const int LagFrames = 16;

    /// <summary>
    /// Each seed gives another pattern of losses and reordering, so the limits do not rest on one
    /// lucky run.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_moving_object_is_followed_closely_and_converges_under_loss_and_latency(int seed)
    {
        using var service = new LocalRoomService(new LocalRoomServiceOptions { Clients = 2, Setup = NetContent.Setup, Link = Rough, Seed = seed + 1 });
        service.JoinAll(maxFrames: 2000);
        var id = RpcTests.Spawn(service, 0, NetContent.Runner);
        var source = NetContent.View(service[0], id)!.Transform;
        var copy = NetContent.View(service[1], id)!.Transform;
        var path = new List<Vector3>();
        var errors = new List<float>();

        // Run a circle of radius 5 at 2.5 m/s for 4 s, turning to face the way it goes.
        for (var frame = 0; frame < 240; frame++)
        {
            // The angle grows by 0.5 radians a second, which at radius 5 gives the 2.5 m/s.
            var angle = frame / 120f;
            source.SetPositionAndRotation(new Vector3(5 * MathF.Cos(angle), 0, 5 * MathF.Sin(angle)), Quaternion.CreateFromYawPitchRoll(-angle, 0, 0));
            path.Add(source.Position);
            service.Step();
            // The first second is left out while the copy catches up. It also keeps frame -
            // LagFrames from going below zero.
            if (frame > 60)
            {
                // Compares the copy with where the source was 16 frames, about 267 ms, earlier.
                // Against the current position, the delay alone would count as an error of roughly
                // 0.67 m.
                errors.Add(Vector3.Distance(path[frame - LagFrames], copy.Position));
            }
        }

        errors.Sort();
        // The median must be tight, while the worst case gets more room because a lost state can
        // briefly throw the copy off.
        Assert.True(errors[errors.Count / 2] < 0.15f, $"median {errors[errors.Count / 2]}, worst {errors[^1]}");
        Assert.InRange(errors[errors.Count / 2], 0f, 0.15f);
        Assert.InRange(errors[^1], 0f, 0.6f);
        service.StepSeconds(1.5f);
        Assert.True(Vector3.Distance(source.Position, copy.Position) < 0.02f, $"{source.Position} vs {copy.Position}");
        Assert.True(Sandlot.Engine.Mathematics.MathEx.Angle(source.Rotation, copy.Rotation) < 1f);
    }

    [Fact]
    public void An_object_at_rest_sends_nothing_but_keyframes()
    {
        using var service = NetContent.Service(2);
        service.JoinAll();
        RpcTests.Spawn(service, 0, NetContent.Runner);
        service.StepSeconds(1f);
        var sent = service[0].Network.StreamsSent;

        service.StepSeconds(10f);

        // One keyframe every five seconds at rest instead of twenty payloads a second.
        Assert.InRange(service[0].Network.StreamsSent - sent, 1, 3);
    }

    [Fact]
    public void Animator_parameters_follow_the_controller_and_each_trigger_fires_once()
    {
        using var service = new LocalRoomService(new LocalRoomServiceOptions { Clients = 2, Setup = NetContent.Setup, Link = Rough });
        service.JoinAll(maxFrames: 2000);
        var id = RpcTests.Spawn(service, 0, NetContent.Runner);
        var source = NetContent.View(service[0], id)!.GetComponent<Animator>()!;
        var copy = NetContent.View(service[1], id)!.GetComponent<Animator>()!;
        var jumps = 0;
        // Added to client 1's copy before the first trigger is set, so none is missed.
        var watcher = NetContent.View(service[1], id)!.SceneObject.AddComponent<TriggerCounter>();

        for (var i = 0; i < 3; i++)
        {
            source.SetFloat("Speed", 3.5f + i);
            source.SetBool("Grounded", i % 2 == 0);
            source.SetTrigger("Jump");
            // 0.7 seconds is well above the usual delay, so each jump can be consumed before the
            // next one is set.
            service.StepSeconds(0.7f);
            jumps++;
        }

        service.StepSeconds(1f);

        // The last round has i = 2, which leaves Speed at 5.5 and Grounded true.
        Assert.Equal(5.5f, copy.GetFloat("Speed"), 0.011f);
        Assert.True(copy.GetBool("Grounded"));
        // Exactly three, although the link loses messages: a lost trigger would give fewer and a
        // repeated one more.
        Assert.Equal(jumps, watcher.Jumps);
    }

    [Fact]
    public void A_copy_shows_the_pose_about_the_interpolation_delay_behind()
    {
        using var service = NetContent.Service(2);
        service.JoinAll();
        var id = RpcTests.Spawn(service, 0, NetContent.Runner);
        var source = NetContent.View(service[0], id)!.Transform;
        var copy = NetContent.View(service[1], id)!.Transform;
        var history = new List<float>();

        // Along X at 3 m/s for 2 s on a perfect link.
        for (var frame = 0; frame < 120; frame++)
        {
            source.Position = new Vector3(frame * 0.05f, 0, 0);
            history.Add(source.Position.X);
            service.Step();
        }

        var lagMetres = source.Position.X - copy.Position.X;
        var lagSeconds = lagMetres / 3f;
        var delay = copy.SceneObject.GetComponent<TransformSync>()!.InterpolationDelay;
        // The copy may not run ahead of its delay. The extra 0.1 seconds above it covers the 50 ms
        // between ticks and the frames a message takes to arrive.
        Assert.InRange(lagSeconds, delay - 0.01f, delay + 0.1f);
        // After 2 seconds about 40 states have arrived, so fewer than 8 in the buffer means that
        // used ones are dropped.
        Assert.True(copy.SceneObject.GetComponent<TransformSync>() is { BufferedSnapshots: > 0 and < 8 });
    }

    private sealed class TriggerCounter : Component
    {
        public int Jumps { get; private set; }

        protected internal override void OnFrame()
        {
            // Consuming clears the trigger, so one that stays set over several frames is still
            // counted once.
            if (GetComponent<Animator>()!.ConsumeTrigger("Jump"))
            {
                Jumps++;
            }
        }
    }
}
