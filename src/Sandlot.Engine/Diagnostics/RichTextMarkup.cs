/*
 * Copies text while skipping the tags it knows, so other angle brackets stay as they are. Strip
 * walks the characters and asks TryReadTag at each '<' whether to jump past a tag.
 */
using System.Text;

namespace Sandlot.Engine.Diagnostics;

/// <summary>Removes colour and style tags (&lt;color=...&gt;, &lt;/color&gt;, &lt;b&gt;, &lt;i&gt;, &lt;size=...&gt;) from text.</summary>
public static class RichTextMarkup
{
    private static readonly string[] s_tagNames = ["color", "b", "i", "size", "noparse"];

    public static string Strip(string text)
    {
        // Text without '<' is returned as it is, with no builder allocated.
        if (text.IndexOf('<', StringComparison.Ordinal) < 0)
        {
            return text;
        }

        var builder = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryReadTag(text, i, out var end))
            {
                i = end + 1;
                continue;
            }

            // A '<' that opens no known tag is kept and the scan moves on by one, so "1 < 2 <b>hi"
            // gives "1 < 2 hi".
            builder.Append(text[i]);
            i++;
        }

        return builder.ToString();
    }

    /// <summary>True when a known tag starts at <paramref name="start"/>; <paramref name="end"/> is the index of its '&gt;'.</summary>
    public static bool TryReadTag(string text, int start, out int end)
    {
        end = text.IndexOf('>', start + 1);
        // An unclosed '<' is plain text, even as the last character.
        if (end < 0)
        {
            return false;
        }

        var inner = text.AsSpan(start + 1, end - start - 1);
        if (inner.Length > 0 && inner[0] == '/')
        {
            inner = inner[1..];
        }

        // Cuts off the value, so "color=red" is looked up as "color".
        var equals = inner.IndexOf('=');
        var name = equals >= 0 ? inner[..equals] : inner;
        foreach (var tag in s_tagNames)
        {
            if (name.Equals(tag, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }
}
