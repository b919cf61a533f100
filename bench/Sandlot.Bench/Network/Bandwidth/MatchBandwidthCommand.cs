using System.Numerics;
using Sandlot.Engine.Animation;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Networking.Sync;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Net.Transport.InMemory;

namespace Sandlot.Bench.Network.Bandwidth;

/// <summary>
/// A scripted match of 12 players over the in-memory transport (real codec and server): each runs a
/// character with transform and animator sync along a scripted course, sends 2 remote calls a second and
/// writes a player property now and then. Reports the bytes per second each client receives, for the
/// sync components and for a plain form that sends every value as a float on every tick.
/// Usage: match-bandwidth [players=12] [seconds=30] [latencyMs=50] [loss=0.02]
/// </summary>
public static class MatchBandwidthCommand
{
    private const string Character = "Character";
    private const string PlainCharacter = "PlainCharacter";

    public static int Run(int players, float seconds, int latency, double loss)
    {
        var link = new InMemoryLinkOptions { LatencyMs = latency, UnreliableLoss = loss };

        var ours = RunMatch(Character, players, seconds, link);
        var plain = RunMatch(PlainCharacter, players, seconds, link);
        Console.WriteLine($"{players} players, {seconds} s, {latency} ms one way, {loss:P0} loss, 20 ticks/s");
        Console.WriteLine($"sync components: {ours}");
        Console.WriteLine($"plain floats:    {plain}");
        Console.WriteLine(ours.MaxBytesPerSecond <= 8192 ? "goal met: at most 8 KB/s per client" : "goal missed: above 8 KB/s per client");
        return 0;
    }

    private static MatchResult RunMatch(string template, int players, float seconds, InMemoryLinkOptions link)
    {
        using var service = new LocalRoomService(new LocalRoomServiceOptions { Clients = players, Setup = Setup, Link = link, Seed = 7 });
        service.JoinAll(maxFrames: 5000);
        foreach (var client in service.Clients)
        {
            var actor = client.Network.LocalActor;
            var obj = client.Network.Instantiate(template, new Vector3(actor * 4, 0, 0), Quaternion.Identity)!;
            obj.AddComponent(new ScriptedPlayer(actor));
        }

        service.StepSeconds(2f);
        var start = new long[players];
        for (var i = 0; i < players; i++)
        {
            start[i] = service.BytesReceived(service[i]);
        }

        service.StepSeconds(seconds);
        var rates = new double[players];
        for (var i = 0; i < players; i++)
        {
            rates[i] = (service.BytesReceived(service[i]) - start[i]) / seconds;
        }

        service.AssertNoErrors();
        return new MatchResult(rates.Average(), rates.Max());
    }

    private static void Setup(World world)
    {
        world.Templates.Register(Character, w =>
        {
            var o = Body(w, Character);
            o.AddComponent<TransformSync>();
            o.AddComponent<AnimatorSync>();
            return o;
        });
        world.Templates.Register(PlainCharacter, w =>
        {
            var o = Body(w, PlainCharacter);
            o.AddComponent<PlainSync>();
            return o;
        });
    }

    private static SceneObject Body(World world, string name)
    {
        var o = new SceneObject(world, name);
        o.AddComponent<NetworkView>();
        var animator = o.AddComponent<Animator>();
        animator.AddFloat("Speed");
        animator.AddFloat("Turn");
        animator.AddBool("Grounded", true);
        animator.AddBool("Aiming");
        animator.AddTrigger("Jump");
        o.AddComponent<HitReceiver>();
        return o;
    }

    private readonly record struct MatchResult(double MeanBytesPerSecond, double MaxBytesPerSecond)
    {
        public override string ToString() =>
            $"{MeanBytesPerSecond / 1024:F2} KB/s mean, {MaxBytesPerSecond / 1024:F2} KB/s max received per client";
    }
}
