using Sandlot.Engine.Networking;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.WorldObjects.Rules;

namespace Sandlot.Game.Tests.WorldObjects.Rules;

/// <summary>Each limit of the host's at its edge: below it, at it, unlimited and none, for a guest asking through the menu.</summary>
public sealed class SpawnLimitTests
{
    private const int Ann = 0;
    private const int Bo = 1;

    [Theory]
    // Props per player: one short of the limit, at it, unlimited, none; the others' props do not count.
    [InlineData("Crate", 2, 3, -1, 1, 0, true, "")]
    [InlineData("Crate", 2, 3, -1, 2, 0, false, "You have 2 of 2 props")]
    [InlineData("Crate", -1, 3, -1, 3, 0, true, "")]
    [InlineData("Crate", 0, 3, -1, 0, 0, false, "This room allows no props")]
    [InlineData("Crate", 1, 3, -1, 0, 3, true, "")]
    // Vehicles per player, and vehicles are not props.
    [InlineData("Car", 0, 0, 0, 0, 0, false, "This room allows no vehicles")]
    [InlineData("Car", 0, 2, 0, 1, 0, true, "")]
    [InlineData("Car", 0, 1, 0, 1, 0, false, "You have 1 of 1 vehicle")]
    [InlineData("Car", 0, -1, 0, 3, 0, true, "")]
    // Props in the room, counting everyone's.
    [InlineData("Crate", -1, 3, 3, 1, 1, true, "")]
    [InlineData("Crate", -1, 3, 3, 1, 2, false, "The room has 3 of 3 props")]
    [InlineData("Crate", -1, 3, -1, 1, 3, true, "")]
    [InlineData("Crate", -1, 3, 0, 0, 0, false, "This room allows no props")]
    public void A_spawn_over_a_limit_is_refused_by_the_master_before_anything_is_made_and_the_asker_is_told_which(
        string template, int propsPerPlayer, int vehiclesPerPlayer, int propsPerRoom, int mine, int others, bool made, string notice)
    {
        var rules = new HouseRules { PropsPerPlayer = propsPerPlayer, VehiclesPerPlayer = vehiclesPerPlayer, PropsPerRoom = propsPerRoom };
        using var match = new MatchHarness(2, nicknames: ["Ann", "Bo"], rules: rules);
        var (ann, bo) = (match[Ann], match[Bo]);
        var index = 0;
        // Made by the master directly, so the limits under test do not stop the set-up; the kind matches the request.
        var existing = template == "Car" ? "Car" : "Barrel";
        for (var i = 0; i < mine; i++)
        {
            RulesWorld.SpawnFor(match, Bo, existing, index++, direct: true);
        }

        for (var i = 0; i < others; i++)
        {
            RulesWorld.SpawnFor(match, Ann, "Crate", index++, direct: true);
        }

        var before = RulesWorld.SpawnsOf(ann, bo);
        var calls = bo.Network.RpcsSent;
        MatchHarness.Manager(bo)!.SpawnOjectGui(template);
        match.Service.StepSeconds(0.5f);

        Assert.Equal(calls + 1, bo.Network.RpcsSent);
        Assert.Equal(before + (made ? 1 : 0), RulesWorld.SpawnsOf(ann, bo));
        Assert.Equal(before + (made ? 1 : 0), RulesWorld.SpawnsOf(bo, bo));
        Assert.Equal(notice, RulesWorld.Notice(bo));
        Assert.Equal(string.Empty, RulesWorld.Notice(ann));
        Assert.Equal(made ? 0 : 1, match.Service.LogOf(ann).Entries.Count(e => e.Message.StartsWith("Refused to spawn", StringComparison.Ordinal)));
        match.Service.AssertNoErrors();
    }

    [Fact]
    public void The_defaults_leave_a_full_room_of_12_its_100_props_and_3_vehicles()
    {
        var rules = HouseRules.Defaults;
        Assert.False(HouseRules.IsFull(100 - 1, rules.PropsPerRoom));
        Assert.False(HouseRules.IsFull((100 / 12) + 1, rules.PropsPerPlayer));
        Assert.False(HouseRules.IsFull(100 - 1, rules.PropsPerPlayer * 12));
        Assert.False(HouseRules.IsFull(2, rules.VehiclesPerPlayer));
        Assert.False(rules.PropProtection);
    }
}
