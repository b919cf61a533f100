using System.Globalization;
using System.Text;

namespace Sandlot.Net.Protocol;

/// <summary>
/// The one rule for player names, shared by the menu, the service and every screen: control and invisible
/// format characters are removed, surrounding spaces trimmed, the length capped; a name left empty is replaced by a
/// generated one. Markup is not removed here: screens show it as text. Also escapes names for log lines.
/// </summary>
public static class PlayerNames
{
    /// <summary>Most characters a name keeps, so a name plate or a chat prefix stays one short line.</summary>
    public const int MaxCharacters = 24;

    /// <summary>The start of every generated name.</summary>
    public const string GeneratedPrefix = "Player";

    /// <summary>True for characters a name may not hold: controls (newline, tab, ESC, ...), line and paragraph separators, and invisible format characters such as direction overrides.</summary>
    public static bool IsForbidden(char c) =>
        char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Format;

    /// <summary>True when the text holds a character that <see cref="IsForbidden"/> refuses.</summary>
    public static bool HasForbiddenCharacters(string text)
    {
        foreach (var c in text)
        {
            if (IsForbidden(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The text with every forbidden character removed; the same instance when there is none.</summary>
    public static string RemoveForbidden(string text)
    {
        if (!HasForbiddenCharacters(text))
        {
            return text;
        }

        var builder = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (!IsForbidden(c))
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }

    /// <summary>The cleaned name, possibly empty: forbidden characters removed, spaces trimmed, at most <see cref="MaxCharacters"/> characters and <paramref name="maxBytes"/> UTF-8 bytes.</summary>
    public static string Clean(string? raw, int maxBytes = 64)
    {
        var name = RemoveForbidden(raw ?? string.Empty).Trim();
        var end = Math.Min(name.Length, MaxCharacters);
        while (end > 0 && Encoding.UTF8.GetByteCount(name.AsSpan(0, end)) > maxBytes)
        {
            end--;
        }

        // Never keep half of a surrogate pair.
        if (end > 0 && end < name.Length && char.IsHighSurrogate(name[end - 1]))
        {
            end--;
        }

        return end == name.Length ? name : name[..end].TrimEnd();
    }

    /// <summary>The cleaned name, or a generated one ("Player" and the number) when nothing is left.</summary>
    public static string CleanOrGenerate(string? raw, int number, int maxBytes = 64)
    {
        var name = Clean(raw, maxBytes);
        return name.Length > 0 ? name : Generated(number);
    }

    public static string Generated(int number) => GeneratedPrefix + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>True when the name is already what <see cref="Clean"/> makes of it and not empty.</summary>
    public static bool IsClean(string name, int maxBytes = 64) => name.Length > 0 && string.Equals(Clean(name, maxBytes), name, StringComparison.Ordinal);

    /// <summary>How a room shows the <paramref name="ordinal"/>-th player (from 1, by actor number) who has this name: "Alice", "Alice (2)", ...</summary>
    public static string Numbered(string name, int ordinal) =>
        ordinal <= 1 ? name : name + " (" + ordinal.ToString(CultureInfo.InvariantCulture) + ")";

    /// <summary>The text for a log line: backslash and every forbidden character written as an escape (\n, \t, \x1B, \u202E), so no line break or terminal code reaches a log or console.</summary>
    public static string ForLog(string? text)
    {
        text ??= string.Empty;
        var clean = true;
        foreach (var c in text)
        {
            if (c == '\\' || IsForbidden(c))
            {
                clean = false;
                break;
            }
        }

        if (clean)
        {
            return text;
        }

        var builder = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            switch (c)
            {
                case '\\':
                    builder.Append(@"\\");
                    break;
                case '\n':
                    builder.Append(@"\n");
                    break;
                case '\r':
                    builder.Append(@"\r");
                    break;
                case '\t':
                    builder.Append(@"\t");
                    break;
                default:
                    if (!IsForbidden(c))
                    {
                        builder.Append(c);
                    }
                    else if (c <= '\u00FF')
                    {
                        builder.Append(CultureInfo.InvariantCulture, $"\\x{(int)c:X2}");
                    }
                    else
                    {
                        builder.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
                    }

                    break;
            }
        }

        return builder.ToString();
    }
}
