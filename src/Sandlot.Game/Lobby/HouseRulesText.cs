using System.Globalization;
using Sandlot.Game.WorldObjects.Rules;

namespace Sandlot.Game.Lobby;

/// <summary>How the room list and the creation form write a room's house rules.</summary>
public static class HouseRulesText
{
    /// <summary>One limit: "any" for unlimited, "none" for 0, else the number.</summary>
    public static string Limit(int limit) => limit == HouseRules.Unlimited ? "any" : limit == 0 ? "none" : limit.ToString(CultureInfo.InvariantCulture);

    /// <summary>The room list's line, e.g. "props 40 each, 200 in all · vehicles 3 · protected".</summary>
    public static string Line(HouseRules rules)
    {
        var line = $"props {Limit(rules.PropsPerPlayer)} each, {Limit(rules.PropsPerRoom)} in all \u00B7 vehicles {Limit(rules.VehiclesPerPlayer)}";
        if (rules.PropProtection)
        {
            line += " \u00B7 protected";
        }

        if (rules.CleanUpOnLeave)
        {
            line += " \u00B7 clean-up";
        }

        return line;
    }
}
