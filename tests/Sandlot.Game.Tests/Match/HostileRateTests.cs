using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Content.Player;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.Tests.Vehicles;
using static Sandlot.Game.Tests.Match.HostileClientTests;

namespace Sandlot.Game.Tests.Match;

/// <summary>
/// Ann and Bo play honestly; Evil repeats calls that are each allowed alone: hits faster than any weapon fires, kill
/// reports for one death, taken and free marks for vehicles it does not drive. Each flood is refused and logged once.
/// </summary>
public sealed class HostileRateTests
{
    private const int Ann = 0;
    private const int Bo = 1;
    private const int Evil = 2;

    private const float Plenty = 100000f;

    private static readonly string[] s_names = ["Ann", "Bo", "Evil"];

    [Fact]
    public void The_damage_rates_come_from_the_weapon_and_blast_tables()
    {
        // The sniper's one ray is the strongest volley (the shotgun's three pellets make 42); the flame thrower's
        // three 2.5 rays every 0.06 s the fastest damage; the grenade launcher's 200 every 0.8 s the fastest blasts.
        Assert.Equal(80f, DamageLimits.MostPerVolley);
        Assert.Equal(125f, DamageLimits.ShotsPerSecond, 3);
        Assert.Equal(250f, DamageLimits.BlastsPerSecond, 3);
        Assert.Equal(80f + 125f, DamageLimits.ShotAllowance, 3);
        Assert.Equal(300f + 250f, DamageLimits.BlastAllowance, 3);
    }

    [Theory]
    // Shots the weapons can fire: the sniper, the shotgun's pellets, the flame thrower at its rate, a stalled uzi burst.
    [InlineData(false, "Evil", 80f, 1, 1.2f, 6, 6)]
    [InlineData(false, "Evil", 14f, 3, 0.8f, 6, 18)]
    [InlineData(false, "Evil", 2.5f, 3, 0.06f, 30, 90)]
    [InlineData(false, "Evil", 8f, 20, 0f, 1, 20)]
    // Sniper hits faster than the sniper: ten in one frame, one every 0.25 s.
    [InlineData(false, "Evil", 80f, 10, 0f, 1, 2)]
    [InlineData(false, "Evil", 80f, 1, 0.25f, 9, 5)]
    // Blasts of Evil's rockets and grenades at their launchers' rates, then five rockets at once; barrel chains are not limited.
    [InlineData(true, "Evil", 300f, 1, 1.5f, 4, 4)]
    [InlineData(true, "Evil", 200f, 1, 0.8f, 5, 5)]
    [InlineData(true, "Evil", 300f, 5, 0f, 1, 1)]
    [InlineData(true, DisplayNames.Explosion, 80f, 10, 0f, 1, 10)]
    public void Hits_from_one_sender_count_only_as_fast_as_its_weapons_deal_them(bool blast, string from, float amount, int perBurst, float secondsBetween, int bursts, int accepted)
    {
        using var match = new MatchHarness(3, nicknames: s_names);
        var (ann, bo, evil) = (match[Ann], match[Bo], match[Evil]);
        var health = Health(bo);
        health.current_hp = Plenty;
        for (var burst = 0; burst < bursts; burst++)
        {
            for (var hit = 0; hit < perBurst; hit++)
            {
                if (blast)
                {
                    // A blast near Bo is computed on each client; Bo's own copy is the one that counts.
                    MatchHarness.Do(bo, () => health.TakeDamage(amount, from));
                }
                else
                {
                    Call(evil, CopyOf(evil, bo), RpcNames.TakeDamage, amount, "Evil");
                }
            }

            match.Service.StepSeconds(secondsBetween > 0f ? secondsBetween : 0.02f);
        }

        match.Service.StepSeconds(0.5f);
        var total = perBurst * bursts;
        Assert.Equal(Plenty - (accepted * amount), health.current_hp, 2);
        Assert.Equal(accepted < total ? 1 : 0, Refusals(match, bo, "faster than its weapons"));
        Assert.Equal(total - accepted, health.RefusedHitsFrom(from));

        // An honest shooter keeps its own budget: Ann's sniper hit still lands.
        Call(ann, CopyOf(ann, bo), RpcNames.TakeDamage, 80f, "Ann");
        match.Service.StepSeconds(0.5f);
        Assert.Equal(Plenty - (accepted * amount) - 80f, health.current_hp, 2);
        Assert.Equal(0, Refusals(match, ann, "Refused") + Refusals(match, evil, "Refused"));
        Assert.Equal(accepted < total ? 1 : 0, Refusals(match, bo, "Refused"));
        Assert.All(match.Service.Clients, w => Assert.Equal(0, PlayerProperties.GetDeaths(HostileClientTests.Player(w, "Bo"))));
        match.Service.AssertNoErrors();
    }

    [Theory]
    // Evil reports its one honest death many times, reports while alive, and reports again after a respawn.
    [InlineData(true, false, 5, 1)]
    [InlineData(false, false, 3, 0)]
    [InlineData(true, true, 3, 1)]
    public void A_kill_is_credited_once_per_death_of_its_victim(bool killed, bool respawned, int reports, int credited)
    {
        using var match = new MatchHarness(3, nicknames: s_names);
        var (ann, evil) = (match[Ann], match[Evil]);
        if (killed)
        {
            // Ann kills Evil honestly; Evil's client reports the kill itself.
            Call(ann, CopyOf(ann, evil), RpcNames.TakeDamage, 80f, "Ann");
            Call(ann, CopyOf(ann, evil), RpcNames.TakeDamage, 80f, "Ann");
            match.Service.StepSeconds(0.5f);
            Assert.True(Health(evil).death);
        }

        if (respawned)
        {
            var manager = MatchHarness.Manager(evil)!;
            var old = manager.player!;
            MatchHarness.Do(evil, () => manager.Respawn(0f));
            match.Service.StepUntilOrFail(() => old.IsDestroyed && MatchHarness.HasCharacter(evil) && match.Service.Clients.All(w => MatchHarness.CharactersSeenBy(w) == 3), "Evil's new character everywhere");
        }

        var scores = Engine.Networking.NetworkView.Get(MatchHarness.Scores(evil)!)!;
        for (var i = 0; i < reports; i++)
        {
            Call(evil, scores, RpcNames.KillMessage, "Ann", "Evil");
        }

        match.Service.StepSeconds(0.5f);
        var line = ChatManager.KillLine("Ann", "Evil");
        foreach (var world in match.Service.Clients)
        {
            Assert.Equal(credited, Kills(world, "Ann"));
            Assert.Equal(0, Kills(world, "Bo") + Kills(world, "Evil"));
            Assert.Equal(credited, MatchHarness.ChatLines(world).Count(l => l == line));
            Assert.Equal(1, Refusals(match, world, "Refused kill"));
            // Every refused report counted; only the first logged.
            Assert.Equal(reports, MatchHarness.Using(world, () => MatchHarness.Scores(world)!.RefusedFeedsFrom(evil.Network.LocalActor)));
        }

        match.Service.AssertNoErrors();
    }

    [Theory]
    [InlineData("car", false, RpcNames.CarTaken, true)]
    [InlineData("car", true, RpcNames.CarFree, true)]
    [InlineData("car", true, RpcNames.CarTaken, true)]
    [InlineData("car", false, RpcNames.CarFree, false)]
    [InlineData("heli", false, RpcNames.HeliTaken, true)]
    [InlineData("heli", true, RpcNames.HeliFree, true)]
    [InlineData("plane", false, RpcNames.PlaneTaken, true)]
    [InlineData("plane", true, RpcNames.PlaneFree, true)]
    public void A_vehicle_is_marked_taken_or_free_only_by_the_player_that_entered_it(string kind, bool annDrives, string mark, bool refused)
    {
        using var match = new MatchHarness(3, nicknames: s_names);
        var (ann, evil) = (match[Ann], match[Evil]);
        var id = kind switch
        {
            "car" => CarWorld.Spawn(match, new System.Numerics.Vector3(0f, 0f, 7f)),
            "heli" => HelicopterSeatWorld.Spawn(match, new System.Numerics.Vector3(0f, 0f, 9f)),
            _ => AeroplaneWorld.Spawn(match, new System.Numerics.Vector3(0f, 0f, 12f)),
        };
        Sandlot.Game.Vehicles.VehicleSeat Seat(World w) => kind switch
        {
            "car" => CarWorld.Of(w, id)!.Seat,
            "heli" => HelicopterSeatWorld.Of(w, id)!.Seat,
            _ => AeroplaneWorld.Of(w, id)!.Seat,
        };
        if (annDrives)
        {
            switch (kind)
            {
                case "car": CarWorld.Enter(match, ann, id); break;
                case "heli": HelicopterSeatWorld.Enter(match, ann, id); break;
                default: AeroplaneWorld.Enter(match, ann, id); break;
            }
        }

        // Evil says it twice: refused, the second only counted.
        for (var i = 0; i < 2; i++)
        {
            Call(evil, CarWorld.View(evil, id), mark);
        }

        match.Service.StepSeconds(0.5f);
        var honest = new[] { ann, match[Bo] };
        foreach (var world in honest)
        {
            Assert.Equal(annDrives, Seat(world).occupied);
            Assert.Equal(refused ? 1 : 0, Refusals(match, world, "Refused \"" + mark + "\""));
            Assert.Equal(refused ? 2 : 0, MatchHarness.Using(world, () => Seat(world).RefusedMarksFrom(evil.Network.LocalActor)));
        }

        if (annDrives)
        {
            // Ann's own way out frees it everywhere, with nothing refused.
            MatchHarness.Do(ann, () => Seat(ann).Leave());
            match.Service.StepUntilOrFail(() => match.Service.Clients.All(w => !Seat(w).occupied), "the vehicle free everywhere");
        }

        Assert.All(honest, w => Assert.Equal(refused ? 1 : 0, Refusals(match, w, "Refused")));
        match.Service.AssertNoErrors();
    }
}
