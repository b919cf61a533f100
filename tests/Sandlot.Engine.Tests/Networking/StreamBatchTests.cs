/*
 * Measures what object state streaming costs and whether the copies still end up right. The tests
 * spawn many objects on one client, let the traffic settle, take baselines of counters such as
 * FramesReceived, StreamsSent or a probe's reads, step a known time and check the difference.
 * Steps run at 60 frames a second and states go out on 20 ticks a second, which is where the
 * expected ranges come from. The last tests send rotations and non-finite values and check what
 * the receiver applies, refuses and logs.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Testing;

namespace Sandlot.Engine.Tests.Networking;

/// <summary>A client sends the states of all its objects as one message per tick, and objects at rest cost next to nothing.</summary>
public sealed class StreamBatchTests
{
    [Fact]
    public void Many_changing_objects_travel_as_one_message_per_tick()
    {
        using var service = NetContent.Service(3);
        service.JoinAll();
        var ids = SpawnMany(service, 0, NetContent.Streamer, 30);
        service.StepSeconds(0.5f);
        var frames = service.Server.Stats.FramesReceived;
        // ToList fixes the counts now. A lazy query would be evaluated after the step below and
        // show no growth.
        var reads = ids.Select(id => NetContent.View(service[2], id)!.GetComponent<StreamProbe>()!.Read.Count).ToList();

        service.StepSeconds(1f);

        // 20 ticks a second, each one message for all 30 objects (the other clients own nothing).
        Assert.InRange(service.Server.Stats.FramesReceived - frames, 19, 21);
        for (var i = 0; i < ids.Count; i++)
        {
            Assert.InRange(NetContent.View(service[2], ids[i])!.GetComponent<StreamProbe>()!.Read.Count - reads[i], 19, 21);
        }
    }

    [Fact]
    public void A_hundred_moving_objects_stay_far_under_the_message_rate_the_server_enforces()
    {
        using var service = NetContent.Service(3);
        service.JoinAll();
        var ids = SpawnMany(service, 0, NetContent.Runner, 100);
        var sources = ids.Select(id => NetContent.View(service[0], id)!.Transform).ToList();
        service.StepSeconds(0.5f);
        var frames = service.Server.Stats.FramesReceived;

        for (var frame = 0; frame < 120; frame++)
        {
            for (var i = 0; i < sources.Count; i++)
            {
                // Each object circles at radius 2 and 1 radian a second, one radian ahead of the
                // object before it. All of them move on each frame, so none can fall back to the
                // cheap resting state.
                var angle = (frame / 60f) + i;
                sources[i].Position = new Vector3((i * 3) + (2 * MathF.Cos(angle)), 1, 2 * MathF.Sin(angle));
            }

            service.Step();
        }

        // 120 frames are 2 seconds. At 20 ticks a second, the range runs from about one message a
        // tick to three, so a large batch may be split.
        var perSecond = (service.Server.Stats.FramesReceived - frames) / 2.0;
        // The server allows 300 a second; a hundred objects that all move use a small part of it.
        Assert.InRange(perSecond, 19, 60);
        Assert.Equal(0, service.Server.Stats.Kicks);
        // The sources stand still from here, which gives the delayed copies time to reach the
        // final positions.
        service.StepSeconds(1f);
        for (var i = 0; i < ids.Count; i++)
        {
            Assert.True(Vector3.Distance(sources[i].Position, NetContent.View(service[1], ids[i])!.Transform.Position) < 0.02f);
        }
    }

    [Fact]
    public void Objects_at_rest_send_nothing_but_rare_keyframes_and_a_change_still_goes_out()
    {
        using var service = NetContent.Service(2);
        service.JoinAll();
        var ids = SpawnMany(service, 0, NetContent.Flagged, 50);
        // New objects are not at rest yet, so the baselines are taken only after two seconds.
        service.StepSeconds(2f);
        var sent = service[0].Network.StreamsSent;
        var probe = NetContent.View(service[1], ids[0])!.GetComponent<FlagProbe>()!;
        var reads = probe.Reads;
        var repeats = probe.Repeats;

        service.StepSeconds(10f);

        // One keyframe per object every five seconds, where twenty states a second went before.
        Assert.InRange(service[0].Network.StreamsSent - sent, 95, 105);
        Assert.InRange(probe.Reads - reads, 1, 3);
        // The copy still sees its state on every one of the 200 ticks: the rest as repeats of the last one read.
        Assert.InRange(probe.Reads - reads + probe.Repeats - repeats, 198, 202);

        var changed = NetContent.View(service[1], ids[7])!.GetComponent<FlagProbe>()!;
        // The baseline is reused for another object, which so far has received keyframes only.
        reads = changed.Reads;
        NetContent.View(service[0], ids[7])!.GetComponent<FlagProbe>()!.Value = 5;
        service.StepSeconds(1f);

        Assert.Equal(5, changed.Value);
        // The change, then its repeats against loss, and quiet again (one keyframe may fall in the second).
        Assert.InRange(changed.Reads - reads, 1 + StreamHistoryRepeats, 2 + StreamHistoryRepeats);
    }

    [Fact]
    public void A_late_joiner_sees_every_objects_current_state_at_once()
    {
        using var service = NetContent.Service(2);
        service.JoinAll();
        var ids = SpawnMany(service, 0, NetContent.Flagged, 40);
        for (var i = 0; i < ids.Count; i++)
        {
            var source = NetContent.View(service[0], ids[i])!;
            source.Transform.Position = new Vector3(i, 0.5f, -i);
            source.GetComponent<FlagProbe>()!.Value = 100 + i;
        }

        // Long enough for every object to be at rest and on the slow keyframe schedule.
        service.StepSeconds(3f);
        var late = service.AddClient("late");
        service.Join(late);
        service.StepUntilOrFail(() => ids.All(id => NetContent.View(late, id) is not null), "the newcomer has every object");
        // 20 frames are a third of a second, far less than the five seconds between keyframes.
        // Most of the objects would still show old values if the newcomer had to wait for the
        // regular schedule.
        service.Step(20);

        for (var i = 0; i < ids.Count; i++)
        {
            var copy = NetContent.View(late, ids[i])!;
            Assert.True(Vector3.Distance(new Vector3(i, 0.5f, -i), copy.Transform.Position) < 0.01f, $"object {i} at {copy.Transform.Position}");
            Assert.Equal(100 + i, copy.GetComponent<FlagProbe>()!.Value);
        }

        service.AssertNoErrors();
    }

    /// <summary>
    /// The first three rows turn about the vertical axis only, one of them close to the wrap at 180
    /// degrees. The last two add pitch or roll.
    /// </summary>
    [Theory]
    [InlineData(170f, 0f, 0f)]
    [InlineData(-90f, 0f, 0f)]
    [InlineData(-179.95f, 0f, 0f)]
    [InlineData(45f, 30f, 0f)]
    [InlineData(10f, 0f, -20f)]
    public void Upright_and_tilted_rotations_both_arrive(float yaw, float pitch, float roll)
    {
        using var service = NetContent.Service(2);
        service.JoinAll();
        var id = RpcTests.Spawn(service, 0, NetContent.Runner);
        // Euler takes pitch first, while the test's parameters start with yaw.
        var rotation = MathEx.Euler(pitch, yaw, roll);
        NetContent.View(service[0], id)!.Transform.Rotation = rotation;

        service.StepSeconds(1f);

        Assert.InRange(MathEx.Angle(rotation, NetContent.View(service[1], id)!.Transform.Rotation), 0f, 0.2f);
    }

    /// <summary>
    /// The name picks the branch of the switch in the test, with "scalar" taking the default one.
    /// </summary>
    public static TheoryData<string, float> NonFiniteStreams => new()
    {
        { "position", float.NaN },
        { "position", float.PositiveInfinity },
        { "rotation", float.NaN },
        { "rotation", float.NegativeInfinity },
        { "scalar", float.NaN },
        { "scalar", float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(NonFiniteStreams))]
    public void A_non_finite_stream_value_is_refused_logged_once_and_the_rest_of_the_batch_still_applies(string field, float bad)
    {
        using var service = NetContent.Service(2);
        service.JoinAll();
        // Client 1 owns both objects here, so client 0 is the receiver that has to refuse the bad
        // state.
        var ids = SpawnMany(service, 1, NetContent.Poser, 2);
        var poisoned = NetContent.View(service[1], ids[0])!.GetComponent<PoseProbe>()!;
        var healthy = NetContent.View(service[1], ids[1])!.GetComponent<PoseProbe>()!;
        // A finite position away from the origin is applied first. The later check can then tell a
        // copy that kept its last good pose from one that was reset.
        poisoned.Position = new Vector3(1, 2, 3);
        service.StepSeconds(0.5f);
        var copy = NetContent.View(service[0], ids[0])!.GetComponent<PoseProbe>()!;
        var healthyCopy = NetContent.View(service[0], ids[1])!.GetComponent<PoseProbe>()!;
        var applied = copy.Applied;
        var healthyApplied = healthyCopy.Applied;

        switch (field)
        {
            case "position":
                poisoned.Position = new Vector3(1, bad, 3);
                break;
            case "rotation":
                poisoned.Rotation = new Quaternion(0, 0, 0, bad);
                break;
            default:
                poisoned.Scalar = bad;
                break;
        }

        for (var frame = 0; frame < 120; frame++)
        {
            // A new value on each frame keeps the healthy object streaming on each tick: 120
            // frames are 2 seconds, or about 40 states.
            healthy.Scalar = frame;
            service.Step();
        }

        // The poisoned object's state is refused as a whole, so nothing is applied whichever field
        // is bad.
        Assert.Equal(applied, copy.Applied);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.True(MathEx.IsFinite(copy.Transform.Rotation) && float.IsFinite(copy.Scalar));
        Assert.InRange(healthyCopy.Applied - healthyApplied, 35, 41);
        // The bad state is refused at least three times, yet the log may hold only one line about
        // it, and that line must name the sending actor.
        Assert.True(service[0].Network.NonFiniteRefused >= 3, $"{service[0].Network.NonFiniteRefused} refused");
        var lines = service.LogOf(service[0]).Entries.Where(e => e.Message.Contains("non-finite", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        Assert.Contains($"actor {service[1].Network.LocalActor}", line.Message, StringComparison.Ordinal);
        service.AssertNoErrors();
    }

    [Fact]
    public void An_object_created_at_a_non_finite_pose_is_built_at_the_origin_elsewhere()
    {
        using var service = NetContent.Service(2);
        service.ExpectError("Refused a non-finite position for \"Crate(Clone)\"");
        service.ExpectError("Refused an invalid rotation for \"Crate(Clone)\"");
        service.JoinAll();
        // Both position and rotation are bad. Creation still succeeds, and client 0 reports the
        // two together in one line.
        var obj = service[1].Network.Instantiate(NetContent.Crate, new Vector3(float.NaN, 0, 0), new Quaternion(0, float.PositiveInfinity, 0, 1))!;
        var id = obj.GetComponent<NetworkView>()!.ViewId;
        service.StepUntilOrFail(() => NetContent.View(service[0], id) is not null, "the copy exists");

        var copy = NetContent.View(service[0], id)!;
        Assert.Equal(Vector3.Zero, copy.Transform.Position);
        Assert.Equal(Quaternion.Identity, copy.Transform.Rotation);
        Assert.Single(service.LogOf(service[0]).Entries, e => e.Message.Contains("non-finite", StringComparison.Ordinal));
    }

    /// <summary>
    /// How often a changed state is sent again before the object goes quiet. It must agree with the
    /// engine, or the range for a single change no longer fits.
    /// </summary>
    private const int StreamHistoryRepeats = 2;

    /// <summary>
    /// Creates all objects before waiting once, instead of waiting for each. The ids are in
    /// creation order, and callers use the index to match sources with copies.
    /// </summary>
    private static List<int> SpawnMany(LocalRoomService service, int owner, string template, int count)
    {
        var ids = new List<int>();
        for (var i = 0; i < count; i++)
        {
            ids.Add(service[owner].Network.Instantiate(template, Vector3.Zero, Quaternion.Identity)!.GetComponent<NetworkView>()!.ViewId);
        }

        service.StepUntilOrFail(() => service.Clients.All(c => ids.All(id => NetContent.View(c, id) is not null)), "every copy exists");
        return ids;
    }
}
