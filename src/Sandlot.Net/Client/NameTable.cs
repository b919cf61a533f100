using System.Text;

namespace Sandlot.Net.Client;

/// <summary>
/// Short texts that arrive again and again (method names, player names in call arguments), kept once: a text whose
/// bytes match one already seen comes back as that same string, so a steady stream of calls builds no new ones.
/// Bounded, so a server sending ever new texts only costs what decoding them always cost.
/// </summary>
internal sealed class NameTable(int capacity, int maxLength)
{
    private readonly HashSet<string> _names = new(StringComparer.Ordinal);

    public int Count => _names.Count;

    /// <summary>The text the UTF-8 bytes spell, as a kept string where one matches.</summary>
    public string Get(ReadOnlySpan<byte> utf8)
    {
        if (utf8.IsEmpty)
        {
            return string.Empty;
        }

        if (utf8.Length > maxLength)
        {
            return Encoding.UTF8.GetString(utf8);
        }

        // UTF-8 never takes fewer bytes than the UTF-16 units it decodes to.
        Span<char> chars = stackalloc char[utf8.Length];
        var length = Encoding.UTF8.GetChars(utf8, chars);
        var text = chars[..length];
        var lookup = _names.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(text, out var kept))
        {
            return kept;
        }

        var made = new string(text);
        if (_names.Count < capacity)
        {
            _names.Add(made);
        }

        return made;
    }
}
