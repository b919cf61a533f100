/*
 * Draws text through Raylib as arrays of code points, all with the font held by the metrics
 * object. DrawLayout walks the segments of a finished layout and passes each to Draw, while other
 * painters call Draw directly for single lines. Draw has Fill decode the characters into one
 * shared buffer, then issues the outline, the text and the bold copy from it. Because that buffer
 * is overwritten by each call, an instance must not be used from two threads at once.
 */
using System.Numerics;
using Raylib_cs;
using Sandlot.Engine.Ui;
using Color = Sandlot.Engine.Mathematics.Color;
using Rect = Sandlot.Engine.Mathematics.Rect;

namespace Sandlot.Desktop.Backend.Ui;

/// <summary>Draws laid-out text segments and plain strings with one font, with optional outline and bold, without allocating.</summary>
internal sealed unsafe class TextPainter(RaylibFontMetrics metrics)
{
    private static readonly Vector2[] s_outlineOffsets =
    [
        new(-1f, -1f), new(0f, -1f), new(1f, -1f), new(-1f, 0f), new(1f, 0f), new(-1f, 1f), new(0f, 1f), new(1f, 1f),
    ];

    /// <summary>
    /// Grows when needed and is never shrunk; only the first entries, as many as Fill returned,
    /// belong to the current text.
    /// </summary>
    private int[] _codepoints = new int[256];

    public RaylibFontMetrics Metrics => metrics;

    public void DrawLayout(TextLayout layout, Rect box, float outlineWidth, Color outlineColor)
    {
        var source = layout.Source;
        var segments = layout.Segments;
        for (var i = 0; i < segments.Count; i++)
        {
            // A segment's position is relative to the box, and its start and length index the
            // layout's source string.
            var s = segments[i];
            var position = new Vector2(box.X + s.X, box.Y + s.Y);
            Draw(source.AsSpan(s.Start, s.Length), position, s.FontSize, s.Color, s.Bold, outlineWidth, outlineColor);
        }
    }

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float fontSize, Color color, bool bold, float outlineWidth = 0f, Color outlineColor = default)
    {
        // Must come before the buffer is pinned, since Fill may replace the array.
        var count = Fill(text);
        if (count == 0)
        {
            return;
        }

        var spacing = RaylibFontMetrics.Spacing(fontSize);
        // Glyphs sit a little low in their line box; centre them in it.
        position.Y += (metrics.LineHeight(fontSize) - fontSize) / 2f;
        fixed (int* codepoints = _codepoints)
        {
            if (outlineWidth > 0f && outlineColor.A > 0f)
            {
                // The outline fades with the text, as its alpha is multiplied by the text's. It is
                // drawn first so that the text covers its middle.
                var outline = ColorConvert.ToRaylib(outlineColor with { A = outlineColor.A * color.A });
                foreach (var offset in s_outlineOffsets)
                {
                    Raylib.DrawTextCodepoints(metrics.Font, codepoints, count, position + (offset * outlineWidth), fontSize, spacing, outline);
                }
            }

            var tint = ColorConvert.ToRaylib(color);
            Raylib.DrawTextCodepoints(metrics.Font, codepoints, count, position, fontSize, spacing, tint);
            if (bold)
            {
                var shift = new Vector2(RaylibFontMetrics.BoldOffset(fontSize), 0f);
                Raylib.DrawTextCodepoints(metrics.Font, codepoints, count, position + shift, fontSize, spacing, tint);
            }
        }
    }

    /// <summary>
    /// Sums the regular-weight advances, each including the spacing after its character.
    /// </summary>
    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        var width = 0f;
        foreach (var c in text)
        {
            width += metrics.Advance(c, fontSize, false);
        }

        return width;
    }

    private int Fill(ReadOnlySpan<char> text)
    {
        if (_codepoints.Length < text.Length)
        {
            // At least doubling keeps slowly growing texts from reallocating each time.
            _codepoints = new int[Math.Max(text.Length, _codepoints.Length * 2)];
        }

        var count = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // A surrogate pair becomes one code point, so the count can be lower than the text's
            // length; an unpaired surrogate is passed on as it is.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                _codepoints[count++] = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }
            else
            {
                _codepoints[count++] = c;
            }
        }

        return count;
    }
}
