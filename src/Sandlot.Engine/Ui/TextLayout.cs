/*
 * Turns a string into positioned, styled segments that fit a box. Update compares its inputs with
 * the stored ones and, on a change, runs Build, which gets styled runs from RichTextParser or
 * makes a single run, then measures each character. BreakLines then cuts the measured characters
 * into lines, and PlaceLines trims, sizes and aligns those lines and emits the segments. The steps
 * share the private lists, so their order matters: each reads what the one before it filled.
 */
using Sandlot.Engine.Gui;

namespace Sandlot.Engine.Ui;

/// <summary>
/// Lines and styled segments of one string in a box, for drawing and measuring. <see cref="Update"/> does the work
/// only when the string (by reference), the settings or the metrics changed, and reuses its lists, so an
/// unchanged text costs nothing per frame. Wrapping breaks at the last space that fits, or inside a word
/// longer than the line; explicit line breaks always break.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextRun> _runs = [];
    private readonly List<TextSegment> _segments = [];
    /// <summary>
    /// Parallel to _charRun and _charAdvance: entry k of each describes the same laid-out
    /// character, here by its position in the source string. Add to all three together.
    /// </summary>
    private readonly List<int> _charIndex = [];
    private readonly List<int> _charRun = [];
    private readonly List<float> _charAdvance = [];
    private readonly List<LineInfo> _lines = [];
    private string? _source;
    private TextSettings _settings;
    private IFontMetrics? _metrics;

    public string Source => _source ?? string.Empty;

    public IReadOnlyList<TextSegment> Segments => _segments;

    public IReadOnlyList<TextRun> Runs => _runs;

    public int LineCount => _lines.Count;

    /// <summary>Width of the widest line, in screen pixels.</summary>
    public float ContentWidth { get; private set; }

    /// <summary>Height of all lines together, in screen pixels.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>Counts rebuilds, so callers and tests can see caching at work.</summary>
    public int BuildCount { get; private set; }

    /// <summary>Lays the string out again if anything it depends on changed; true when it did.</summary>
    public bool Update(string text, in TextSettings settings, IFontMetrics metrics)
    {
        // An equal string in a different instance still rebuilds, and a metrics object that
        // changes internally goes unnoticed.
        if (ReferenceEquals(text, _source) && settings == _settings && ReferenceEquals(metrics, _metrics))
        {
            return false;
        }

        // Stored before Build because BreakLines and PlaceLines read the characters through
        // Source.
        _source = text;
        _settings = settings;
        _metrics = metrics;
        Build(text, settings, metrics);
        BuildCount++;
        return true;
    }

    private void Build(string text, in TextSettings s, IFontMetrics metrics)
    {
        _segments.Clear();
        _lines.Clear();
        _charIndex.Clear();
        _charRun.Clear();
        _charAdvance.Clear();
        if (s.RichText)
        {
            // Parse clears _runs itself; the plain branch has to do it by hand.
            RichTextParser.Parse(text, s.Color, s.FontSize, s.Bold, s.Italic, _runs);
        }
        else
        {
            _runs.Clear();
            if (text.Length > 0)
            {
                _runs.Add(new TextRun(0, text.Length, s.Color, s.FontSize, s.Bold, s.Italic));
            }
        }

        for (var r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            for (var k = run.Start; k < run.Start + run.Length; k++)
            {
                var c = text[k];
                // Carriage returns get no entry, so "\r\n" breaks once, but they leave a gap in
                // the source positions that PlaceLines has to respect.
                if (c == '\r')
                {
                    continue;
                }

                _charIndex.Add(k);
                _charRun.Add(r);
                _charAdvance.Add(c == '\n' ? 0f : metrics.Advance(c, run.Size, run.Bold));
            }
        }

        BreakLines(s);
        PlaceLines(s, metrics);
    }

    /// <summary>
    /// Greedy wrapping over the measured characters. With width 50 and 10 per character, "aaa bbb"
    /// overflows at the second b (50 + 10), so the line ends at the space and the next starts at
    /// the first b with x back at 10.
    /// </summary>
    private void BreakLines(in TextSettings s)
    {
        var count = _charIndex.Count;
        var lineStart = 0;
        var x = 0f;
        var lastSpace = -1;
        var source = Source;
        for (var k = 0; k < count; k++)
        {
            var c = source[_charIndex[k]];
            if (c == '\n')
            {
                _lines.Add(new LineInfo(lineStart, k));
                lineStart = k + 1;
                x = 0f;
                lastSpace = -1;
                continue;
            }

            var advance = _charAdvance[k];
            // The first character of a line is accepted even when wider than the box, so no wrap
            // leaves an empty line. The small tolerance absorbs float rounding in the summed
            // advances.
            if (s.Wrap && k > lineStart && x + advance > s.Width + 0.001f)
            {
                // An overflowing space is itself the break and is swallowed, so the next line
                // doesn't start with it.
                if (c == ' ')
                {
                    _lines.Add(new LineInfo(lineStart, k));
                    lineStart = k + 1;
                    x = 0f;
                    lastSpace = -1;
                    continue;
                }

                if (lastSpace >= lineStart)
                {
                    _lines.Add(new LineInfo(lineStart, lastSpace));
                    lineStart = lastSpace + 1;
                    x = 0f;
                    // Characters after the space were already measured on the old line, so their
                    // widths carry over to the new one.
                    for (var j = lineStart; j < k; j++)
                    {
                        x += _charAdvance[j];
                    }
                }
                else
                {
                    _lines.Add(new LineInfo(lineStart, k));
                    lineStart = k;
                    x = 0f;
                }

                lastSpace = -1;
            }

            if (c == ' ')
            {
                lastSpace = k;
            }

            x += advance;
        }

        // Runs even for empty text or after a final line break, so a build yields at least one
        // line.
        _lines.Add(new LineInfo(lineStart, count));
    }

    private void PlaceLines(in TextSettings s, IFontMetrics metrics)
    {
        var source = Source;
        var totalHeight = 0f;
        var maxWidth = 0f;
        var spacing = s.LineSpacing > 0f ? s.LineSpacing : 1f;
        for (var l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            var end = line.End;
            // Trailing spaces count towards neither width nor segments, which keeps centred and
            // right-aligned lines from shifting.
            while (end > line.Start && source[_charIndex[end - 1]] == ' ')
            {
                end--;
            }

            var width = 0f;
            var size = 0f;
            for (var k = line.Start; k < end; k++)
            {
                width += _charAdvance[k];
                size = MathF.Max(size, _runs[_charRun[k]].Size);
            }

            // The largest visible run sets the line height; a blank line falls back to the base
            // font size.
            var height = metrics.LineHeight(size > 0f ? size : s.FontSize) * spacing;
            _lines[l] = line with { VisibleEnd = end, Width = width, Height = height };
            totalHeight += height;
            maxWidth = MathF.Max(maxWidth, width);
        }

        ContentWidth = maxWidth;
        ContentHeight = totalHeight;
        // Needs the total height, hence the second pass over the lines.
        var y = VerticalStart(s.Alignment, s.Height, totalHeight);
        for (var l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            var x = HorizontalStart(s.Alignment, s.Width, line.Width);
            var k = line.Start;
            while (k < line.VisibleEnd)
            {
                var run = _runs[_charRun[k]];
                var start = k;
                var width = _charAdvance[k];
                k++;
                // A segment ends where the run changes or source positions skip, so its start and
                // length always cover contiguous source text.
                while (k < line.VisibleEnd && _charRun[k] == _charRun[start] && _charIndex[k] == _charIndex[k - 1] + 1)
                {
                    width += _charAdvance[k];
                    k++;
                }

                var top = y + line.Height - (metrics.LineHeight(run.Size) * spacing);
                _segments.Add(new TextSegment(_charIndex[start], _charIndex[k - 1] - _charIndex[start] + 1, x, top, width, run.Size, run.Color, run.Bold, run.Italic));
                x += width;
            }

            y += line.Height;
        }
    }

    /// <summary>
    /// Negative when the line is wider than the box: centred text then spills over both sides,
    /// right-aligned text over the left.
    /// </summary>
    private static float HorizontalStart(TextAnchor alignment, float width, float lineWidth) => alignment switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (width - lineWidth) / 2f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => width - lineWidth,
        _ => 0f,
    };

    private static float VerticalStart(TextAnchor alignment, float height, float contentHeight) => alignment switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => (height - contentHeight) / 2f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => height - contentHeight,
        _ => 0f,
    };

    /// <summary>
    /// Start and End (exclusive) index the per-character lists, not the source string. BreakLines
    /// sets these two; PlaceLines fills in the rest.
    /// </summary>
    private readonly record struct LineInfo(int Start, int End, int VisibleEnd = 0, float Width = 0f, float Height = 0f);
}
