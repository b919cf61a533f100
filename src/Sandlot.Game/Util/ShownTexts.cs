using System.Globalization;

namespace Sandlot.Game.Util;

/// <summary>
/// The texts a label has shown, kept so that showing one again takes no new string: a HUD figure is formatted into a
/// stack buffer and looked up here, and only a text never shown before is made. Holds at most <c>capacity</c> texts
/// (then starts afresh), so a figure that wanders cannot grow it without end. One per label, on its world's thread.
/// </summary>
public sealed class ShownTexts(int capacity = 256)
{
    private readonly HashSet<string> _texts = new(StringComparer.Ordinal);

    /// <summary>The string equal to <paramref name="formatted"/>, made only the first time it is asked for.</summary>
    public string Get(ReadOnlySpan<char> formatted)
    {
        var lookup = _texts.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(formatted, out var known))
        {
            return known;
        }

        if (_texts.Count >= capacity)
        {
            _texts.Clear();
        }

        var made = formatted.ToString();
        _texts.Add(made);
        return made;
    }

    /// <summary>"a/b", as the ammunition counter shows it.</summary>
    public string Get(int a, char separator, int b)
    {
        // Piece by piece: the interpolated form boxes the separator on every call.
        Span<char> buffer = stackalloc char[24];
        var culture = CultureInfo.InvariantCulture;
        if (a.TryFormat(buffer, out var n, default, culture) && n < buffer.Length)
        {
            buffer[n++] = separator;
            if (b.TryFormat(buffer[n..], out var m, default, culture))
            {
                return Get(buffer[..(n + m)]);
            }
        }

        return string.Create(culture, $"{a}{separator}{b}");
    }

    /// <summary>A whole number, as the health counter shows it.</summary>
    public string Get(int value)
    {
        Span<char> buffer = stackalloc char[12];
        return value.TryFormat(buffer, out var n, default, CultureInfo.InvariantCulture)
            ? Get(buffer[..n])
            : value.ToString(CultureInfo.InvariantCulture);
    }
}
