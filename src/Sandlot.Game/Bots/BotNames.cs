using System.Globalization;

namespace Sandlot.Game.Bots;

/// <summary>Bot nicknames: a name and the bot mark, so every screen that shows a nickname shows that it is a bot.</summary>
public static class BotNames
{
    public const string Mark = " [bot]";

    /// <summary>The most bots one room takes.</summary>
    public const int MaxPerRoom = 11;

    private static readonly string[] s_names = ["Ash", "Birch", "Cedar", "Dune", "Ember", "Flint", "Gale", "Heath", "Iris", "Jet", "Kite", "Lark"];

    public static string For(int index) =>
        s_names[index % s_names.Length] + (index >= s_names.Length ? (index / s_names.Length).ToString(CultureInfo.InvariantCulture) : string.Empty) + Mark;

    public static bool IsBot(string? nickname) => nickname != null && nickname.EndsWith(Mark, StringComparison.Ordinal);
}
