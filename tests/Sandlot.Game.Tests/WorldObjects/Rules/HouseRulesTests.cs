/*
 * Checks how house rules are read from and written to a room's property dictionary, shown as one
 * line of text, and chosen in the server list form. Limits share one meaning throughout: -1 is no
 * limit, 0 is none allowed, and a positive number is the limit itself.
 */
using Sandlot.Game.Lobby;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.WorldObjects.Rules;

namespace Sandlot.Game.Tests.WorldObjects.Rules;

public sealed class HouseRulesTests
{
    /// <summary>
    /// Values below -1 and values of another type, such as the string "12" or the float 12, give
    /// the default of 100, while an int that is too large is cut to MostLimit.
    /// </summary>
    [Theory]
    [InlineData(null, 100)]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(7, 7)]
    [InlineData(-2, 100)]
    [InlineData(int.MinValue, 100)]
    [InlineData(int.MaxValue, HouseRules.MostLimit)]
    [InlineData("12", 100)]
    [InlineData(12f, 100)]
    public void A_limit_reads_from_the_room_and_falls_back_to_the_default_when_missing_or_malformed(object? value, int expected)
    {
        var properties = new Dictionary<string, object?>();
        // A null row leaves the key out altogether, which tests a missing entry rather than a
        // stored null.
        if (value != null)
        {
            properties[HouseRuleKeys.PropsPerPlayer] = value;
        }

        Assert.Equal(expected, HouseRules.From(properties).PropsPerPlayer);
    }

    [Fact]
    public void Rules_written_to_a_room_read_back_the_same()
    {
        var rules = new HouseRules { PropsPerPlayer = 0, VehiclesPerPlayer = -1, PropsPerRoom = 500, PropProtection = true, CleanUpOnLeave = true };
        var properties = new Dictionary<string, object?>();
        rules.WriteTo(properties);
        Assert.Equal(rules, HouseRules.From(properties));
        // An int 1 is not accepted as true, so protection stays at its default.
        Assert.Equal(HouseRules.Defaults, HouseRules.From(new Dictionary<string, object?> { [HouseRuleKeys.PropProtection] = 1 }));
    }

    [Theory]
    [InlineData(-1, 0, 1, "props any each, none in all \u00B7 vehicles 1")]
    [InlineData(40, 200, 3, "props 40 each, 200 in all \u00B7 vehicles 3")]
    public void The_room_list_line_names_each_limit(int each, int room, int vehicles, string line)
    {
        var rules = new HouseRules { PropsPerPlayer = each, PropsPerRoom = room, VehiclesPerPlayer = vehicles };
        Assert.Equal(line, HouseRulesText.Line(rules));
        Assert.Equal(line + " \u00B7 protected \u00B7 clean-up", HouseRulesText.Line(rules with { PropProtection = true, CleanUpOnLeave = true }));
    }

    /// <summary>
    /// Index 0 maps to -1 and index 1 to 0, so the index is not itself the limit; -1, no selection,
    /// leaves a new ServerList at 100.
    /// </summary>
    [Theory]
    [InlineData(-1, 100)]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(5, 100)]
    [InlineData(6, 100)]
    public void The_forms_props_choice_maps_its_entries_and_ignores_the_rest(int index, int expected)
    {
        var browser = new ServerList();
        browser.SetPropsPerPlayer(index);
        Assert.Equal(expected, browser.house_rules.PropsPerPlayer);
    }
}
