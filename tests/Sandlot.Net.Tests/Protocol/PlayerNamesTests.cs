/*
 * Checks the handling of player names: cleaning, a generated name when nothing is left, numbering
 * of duplicates and escaping for logs. The cleaned and escaped results are also run back through
 * the class's own character check.
 */
using Sandlot.Net.Protocol;

namespace Sandlot.Net.Tests.Protocol;

public sealed class PlayerNamesTests
{
    /// <summary>
    /// The cap is 24 characters, not bytes: the alphabet loses "yz", and the Cyrillic name keeps 24
    /// letters too. Printable text stays, even the remains of an escape sequence such as "[31m".
    /// </summary>
    [Theory]
    [InlineData("Alice", "Alice")]
    [InlineData("  Alice  ", "Alice")]
    [InlineData("Al\nice", "Alice")]
    [InlineData("\u001b[31mRed\u001b[0m", "[31mRed[0m")]
    [InlineData("Tab\tSoh\u0001Del\u007f", "TabSohDel")]
    [InlineData("evil\u202Etxt.exe", "eviltxt.exe")]
    [InlineData("line\u2028break", "linebreak")]
    [InlineData("<size=80>Big</size>", "<size=80>Big</size>")]
    [InlineData("  \n\t  ", "")]
    [InlineData(null, "")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrstuvwx")]
    [InlineData("Пётр Иванович Сидоров-Петров", "Пётр Иванович Сидоров-Пе")]
    [InlineData("twenty three letters + ", "twenty three letters +")]
    public void Clean_removes_control_characters_trims_and_caps_the_length(string? raw, string expected)
    {
        var cleaned = PlayerNames.Clean(raw);
        Assert.Equal(expected, cleaned);
        Assert.False(PlayerNames.HasForbiddenCharacters(cleaned));
        // Cleaning a cleaned name must change nothing, so it can be repeated harmlessly.
        Assert.Equal(cleaned, PlayerNames.Clean(cleaned));
        // An empty result has no forbidden characters but still does not count as clean.
        Assert.Equal(cleaned.Length > 0, PlayerNames.IsClean(cleaned));
    }

    /// <summary>
    /// The number matters only when cleaning leaves nothing: two control characters with 42 give
    /// "Player42", while "Alice" ignores the 7.
    /// </summary>
    [Theory]
    [InlineData("Alice", 7, "Alice")]
    [InlineData("   ", 7, "Player7")]
    [InlineData("\u0001\u0002", 42, "Player42")]
    public void An_empty_name_is_replaced_by_a_generated_one(string raw, int number, string expected) =>
        Assert.Equal(expected, PlayerNames.CleanOrGenerate(raw, number));

    [Theory]
    [InlineData("Alice", 1, "Alice")]
    [InlineData("Alice", 2, "Alice (2)")]
    [InlineData("Alice", 3, "Alice (3)")]
    public void Duplicates_are_numbered_from_the_second(string name, int ordinal, string expected) =>
        Assert.Equal(expected, PlayerNames.Numbered(name, ordinal));

    /// <summary>
    /// Backslashes are doubled as well, so a typed backslash and "n" stay distinct from an escaped
    /// line break.
    /// </summary>
    [Theory]
    [InlineData("Alice", "Alice")]
    [InlineData("a\nb", @"a\nb")]
    [InlineData("a\r\nb", @"a\r\nb")]
    [InlineData("\u001b[31m", @"\x1B[31m")]
    [InlineData("tab\there", @"tab\there")]
    [InlineData("back\\slash", @"back\\slash")]
    [InlineData("rtl\u202E", @"rtl\u202E")]
    public void ForLog_writes_every_control_character_as_an_escape(string raw, string expected)
    {
        var escaped = PlayerNames.ForLog(raw);
        Assert.Equal(expected, escaped);
        Assert.False(PlayerNames.HasForbiddenCharacters(escaped));
    }
}
