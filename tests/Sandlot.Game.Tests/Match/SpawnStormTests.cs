using System.Numerics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Tests.Match;

/// <summary>
/// A player clicking through the spawn menu as fast as its cooldown allows, standing still: every prop and vehicle
/// lands in the same spot, in and on top of the ones before (cars on cars put their wheels inside the roof below).
/// </summary>
public sealed class SpawnStormTests
{
    /// <summary>Props, cars, a helicopter and an aeroplane, in the order a player clicked them.</summary>
    private static readonly string[] s_clicks =
        ["Car", "Crate", "Barrel", "Car", "TrafficCone", "Plank", "Helicopter", "BeachBall", "Car", "Tyre", "Crate", "Aeroplane", "Car", "Barrel"];

    /// <summary>One frame past the spawn cooldown, so every click spawns.</summary>
    private const int FramesBetweenClicks = 37;

    /// <summary>
    /// Metres per second no spawned body reaches while the pile sorts itself out. The piles differ a little from run to
    /// run (the room server flushes by its own clock), and their fastest bodies were seen between 6 and 30 m/s.
    /// </summary>
    private const float MaxSpeed = 50f;

    public static TheoryData<string, int> MapsAndSeeds()
    {
        var data = new TheoryData<string, int>();
        foreach (var map in SceneNames.Maps)
        {
            data.Add(map, 2);
            data.Add(map, 5);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(MapsAndSeeds))]
    public void Fourteen_spawns_into_one_spot_leave_every_body_finite_and_nothing_logged(string map, int seed)
    {
        // Six vehicles from one player: past the default house rules (3 each), which this pile is not about.
        using var match = new MatchHarness(1, map, seed: seed, rules: Game.WorldObjects.Rules.HouseRules.Defaults with { VehiclesPerPlayer = Game.WorldObjects.Rules.HouseRules.Unlimited });
        var world = match[0];
        Assert.True(world.Ui.Click(HudNames.SpawnMenuButton));
        var spawned = 0;
        var fastest = 0f;
        foreach (var template in s_clicks)
        {
            // Construct's menu has no helicopters or aeroplanes.
            spawned += world.Ui.Click("Spawn " + template) ? 1 : 0;
            for (var frame = 0; frame < FramesBetweenClicks; frame++)
            {
                match.Service.Step();
                fastest = MathF.Max(fastest, Spawned(world).Select(b => b.Velocity.Length()).DefaultIfEmpty(0f).Max());
            }
        }

        match.Service.Step(60);

        var bodies = Spawned(world);
        Assert.Equal(spawned, bodies.Count);

        // Pushed apart, not flung: a fall of two metres alone reaches 6.3 m/s.
        Assert.True(fastest < MaxSpeed, $"a spawned body reached {fastest} m/s");
        Assert.True(spawned >= 12, $"{spawned} spawned");
        Assert.All(bodies, b => Assert.True(Finite(b.Position) && Finite(b.Velocity) && Finite(b.AngularVelocity), $"{b.Name} went non-finite"));
        Assert.Equal(0, world.Physics.BodiesRecovered);
        match.Service.AssertNoErrors();
    }

    private static List<RigidBody> Spawned(Engine.Scene.World world) =>
        [.. world.Roots.Where(r => r.Name.EndsWith("(Clone)", StringComparison.Ordinal) && r.Tag is Tags.Prop or Tags.Vehicle).Select(r => r.GetComponent<RigidBody>()!)];

    private static bool Finite(Vector3 v) => float.IsFinite(v.X + v.Y + v.Z);
}
