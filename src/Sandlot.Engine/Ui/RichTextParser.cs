using System.Globalization;
using Sandlot.Engine.Mathematics;

namespace Sandlot.Engine.Ui;

/// <summary>
/// Splits marked-up text into styled runs. Tags: <c>&lt;color=red&gt;</c>, <c>&lt;color=#rrggbb&gt;</c>,
/// <c>&lt;color=#rrggbbaa&gt;</c> (also <c>#rgb</c>, <c>#rgba</c> and quoted values), <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>,
/// <c>&lt;size=N&gt;</c> or <c>&lt;size=N%&gt;</c>, each closed by its <c>&lt;/name&gt;</c>, and <c>&lt;noparse&gt;</c>, whose
/// text up to <c>&lt;/noparse&gt;</c> is shown as written (see <see cref="Escape"/>). Tags may nest and overlap:
/// a closing tag ends the latest open tag of its name. A tag left open runs to the end; a closing tag with
/// nothing to close is dropped. Anything that is not a well-formed known tag (an unknown name, a colour that
/// does not parse, a lone '&lt;') stays in the text as written, so players see what was typed.
/// </summary>
public static class RichTextParser
{
    private const int MaxDepth = 32;
    private const float MinSize = 1f;
    private const float MaxSize = 500f;
    private const string NoParseClose = "</noparse>";
    private const string EscapedLess = "<noparse><" + NoParseClose;

    /// <summary>Fills <paramref name="runs"/> (cleared first) with the visible runs of <paramref name="text"/>.</summary>
    public static void Parse(string text, Color baseColor, float baseSize, bool baseBold, bool baseItalic, List<TextRun> runs)
    {
        runs.Clear();
        Span<StyleEntry> stack = stackalloc StyleEntry[MaxDepth];
        var depth = 0;
        var style = new TextRun(0, 0, baseColor, baseSize, baseBold, baseItalic);
        var runStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<' || !TryReadTag(text, i, baseSize, out var end, out var tag))
            {
                i++;
                continue;
            }

            Flush(runStart, i, style, runs);
            if (tag.Kind == RichTextTagKind.NoParse)
            {
                if (tag.Closing)
                {
                    // A closing tag with nothing open is dropped, as for the others.
                    i = end + 1;
                    runStart = i;
                    continue;
                }

                var literalStart = end + 1;
                var close = text.IndexOf(NoParseClose, literalStart, StringComparison.OrdinalIgnoreCase);
                var literalEnd = close < 0 ? text.Length : close;
                Flush(literalStart, literalEnd, style, runs);
                i = close < 0 ? text.Length : close + NoParseClose.Length;
                runStart = i;
                continue;
            }

            if (tag.Closing)
            {
                for (var k = depth - 1; k >= 0; k--)
                {
                    if (stack[k].Kind == tag.Kind)
                    {
                        stack[(k + 1)..depth].CopyTo(stack[k..]);
                        depth--;
                        break;
                    }
                }
            }
            else if (depth < MaxDepth)
            {
                stack[depth++] = tag;
            }

            style = Resolve(stack[..depth], baseColor, baseSize, baseBold, baseItalic);
            i = end + 1;
            runStart = i;
        }

        Flush(runStart, text.Length, style, runs);
    }

    /// <summary>The text shown exactly as written: every '&lt;' is wrapped in <c>&lt;noparse&gt;</c>, so nothing in it can open a tag or close one around it. The same instance when it holds no '&lt;'.</summary>
    public static string Escape(string text) =>
        text.Contains('<', StringComparison.Ordinal) ? text.Replace("<", EscapedLess, StringComparison.Ordinal) : text;

    /// <summary>
    /// The text with the well-formed tags that <paramref name="keep"/> refuses escaped (shown as written), and so are
    /// closing tags with no kept tag of their kind open; kept tags, plain text and anything that is no tag stay as they are.
    /// </summary>
    public static string EscapeTags(string text, Func<RichTextTag, bool> keep, float baseSize = 14f)
    {
        if (!text.Contains('<', StringComparison.Ordinal))
        {
            return text;
        }

        var builder = new System.Text.StringBuilder(text.Length + 16);
        Span<int> open = stackalloc int[(int)RichTextTagKind.NoParse + 1];
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<' || !TryReadTag(text, i, baseSize, out var end, out var entry))
            {
                builder.Append(text[i]);
                i++;
                continue;
            }

            // The rest of a tag holds no '<', so escaping its opening character is enough.
            var tag = new RichTextTag(entry.Kind, entry.Closing, entry.Color, entry.Size);
            var kind = (int)entry.Kind;
            var kept = keep(tag) && (!entry.Closing || open[kind] > 0);
            if (kept)
            {
                open[kind] += entry.Closing ? -1 : 1;
            }

            builder.Append(kept ? "<" : EscapedLess);
            builder.Append(text, i + 1, end - i);
            i = end + 1;
        }

        return builder.ToString();
    }

    /// <summary>The text without its well-formed tags, as a reader sees it.</summary>
    public static string VisibleText(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, Color.White, 14f, false, false, runs);
        var chars = new System.Text.StringBuilder(text.Length);
        foreach (var run in runs)
        {
            chars.Append(text, run.Start, run.Length);
        }

        return chars.ToString();
    }

    private static void Flush(int start, int end, TextRun style, List<TextRun> runs)
    {
        if (end > start)
        {
            runs.Add(style with { Start = start, Length = end - start });
        }
    }

    private static TextRun Resolve(ReadOnlySpan<StyleEntry> stack, Color color, float size, bool bold, bool italic)
    {
        foreach (var entry in stack)
        {
            switch (entry.Kind)
            {
                case RichTextTagKind.Color:
                    color = entry.Color;
                    break;
                case RichTextTagKind.Size:
                    size = entry.Size;
                    break;
                case RichTextTagKind.Bold:
                    bold = true;
                    break;
                default:
                    italic = true;
                    break;
            }
        }

        return new TextRun(0, 0, color, size, bold, italic);
    }

    private static bool TryReadTag(string text, int start, float baseSize, out int end, out StyleEntry tag)
    {
        tag = default;
        end = -1;
        for (var k = start + 1; k < text.Length; k++)
        {
            if (text[k] == '>')
            {
                end = k;
                break;
            }

            if (text[k] == '<')
            {
                return false;
            }
        }

        if (end < 0)
        {
            return false;
        }

        var inner = text.AsSpan(start + 1, end - start - 1).Trim();
        var closing = inner.Length > 0 && inner[0] == '/';
        if (closing)
        {
            inner = inner[1..].Trim();
        }

        var equals = inner.IndexOf('=');
        var name = (equals >= 0 ? inner[..equals] : inner).Trim();
        var value = equals >= 0 ? Unquote(inner[(equals + 1)..].Trim()) : [];
        var hasValue = equals >= 0;
        if (!TryKind(name, out var kind) || (closing && hasValue))
        {
            return false;
        }

        tag.Kind = kind;
        tag.Closing = closing;
        if (closing)
        {
            return true;
        }

        switch (kind)
        {
            case RichTextTagKind.Color:
                return hasValue && TryColor(value, out tag.Color);
            case RichTextTagKind.Size:
                return hasValue && TrySize(value, baseSize, out tag.Size);
            default:
                return !hasValue;
        }
    }

    private static bool TryKind(ReadOnlySpan<char> name, out RichTextTagKind kind)
    {
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            kind = RichTextTagKind.Color;
        }
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            kind = RichTextTagKind.Size;
        }
        else if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            kind = RichTextTagKind.Bold;
        }
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            kind = RichTextTagKind.Italic;
        }
        else if (name.Equals("noparse", StringComparison.OrdinalIgnoreCase))
        {
            kind = RichTextTagKind.NoParse;
        }
        else
        {
            kind = default;
            return false;
        }

        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length is 3 or 4)
            {
                Span<char> wide = stackalloc char[hex.Length * 2];
                for (var k = 0; k < hex.Length; k++)
                {
                    wide[2 * k] = hex[k];
                    wide[(2 * k) + 1] = hex[k];
                }

                return Color.TryParseHex(wide, out color);
            }

            return Color.TryParseHex(hex, out color);
        }

        return NamedColors.TryGet(value, out color);
    }

    private static bool TrySize(ReadOnlySpan<char> value, float baseSize, out float size)
    {
        var percent = value.Length > 0 && value[^1] == '%';
        var number = percent ? value[..^1] : value;
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out size) || !float.IsFinite(size))
        {
            return false;
        }

        if (percent)
        {
            size = baseSize * size / 100f;
        }

        size = Math.Clamp(size, MinSize, MaxSize);
        return true;
    }

    private struct StyleEntry
    {
        public RichTextTagKind Kind;
        public bool Closing;
        public Color Color;
        public float Size;
    }
}
