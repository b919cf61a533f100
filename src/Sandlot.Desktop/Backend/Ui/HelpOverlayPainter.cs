/*
 * Draws a centred panel of key bindings, with a title above the table and notes below it. Paint is
 * called for each frame that shows the panel and reuses the column split and widths LayOut stored,
 * so text is measured again only after a change of screen height or key map version. LayOut gets
 * its rows from BuildRows, which reads the live map, and fills each column from top to bottom
 * before starting the next. Paint must place lines by the same counts and gaps that LayOut used,
 * or text and background drift apart.
 */
using System.Numerics;
using Raylib_cs;
using Sandlot.Desktop.Backend.Input;
using Color = Sandlot.Engine.Mathematics.Color;

namespace Sandlot.Desktop.Backend.Ui;

/// <summary>The F1 overlay: the live key map and the program's own keys, in as many columns as the screen needs, over everything.</summary>
internal sealed class HelpOverlayPainter(TextPainter text, KeyMap map)
{
    private const float FontSize = 15f;
    private const float Padding = 18f;
    private const float ColumnGap = 18f;
    private const float BlockGap = 36f;
    private const string Title = "Controls (F1 hides)";

    private (string Controls, string Meaning)[] _rows = [];
    /// <summary>
    /// Map version and screen height the stored layout was made for; -1 until the first LayOut.
    /// </summary>
    private int _version = -1;
    private int _laidOutHeight = -1;
    private int _perColumn;
    /// <summary>
    /// Widest controls text and widest meaning text of each column, in pixels; both arrays have one
    /// entry per column.
    /// </summary>
    private float[] _left = [];
    private float[] _right = [];
    private float _width;

    /// <summary>One row per binding, then the program's keys; the notes follow under the table.</summary>
    public static (string Controls, string Meaning)[] BuildRows(KeyMap map)
    {
        var rows = new List<(string, string)>();
        foreach (var binding in map.Bindings)
        {
            // An axis reads like its keys: negative / positive.
            var meaning = binding.Kind == BindingKind.KeyAxis ? $"{binding.NegativeMeaning} / {binding.Meaning}" : binding.Meaning;
            rows.Add((binding.Controls, $"{binding.Name}: {meaning}"));
        }

        foreach (var (controls, meaning) in DefaultKeyMap.ProgramKeys)
        {
            rows.Add((controls, meaning));
        }

        return [.. rows];
    }

    public void Paint(int screenWidth, int screenHeight)
    {
        var lineHeight = text.Metrics.LineHeight(FontSize);
        var notes = DefaultKeyMap.Notes;
        // Width is not compared, because the column split depends on height alone and centring is
        // worked out afresh below.
        if (_laidOutHeight != screenHeight || _version != map.Version || _left.Length == 0)
        {
            LayOut(screenHeight, lineHeight);
        }

        var perColumn = _perColumn;
        var columns = _left.Length;
        var left = _left;
        var right = _right;
        var width = _width;
        // The 2 stands for the title line and the blank line between table and notes; LayOut
        // reserves the same two.
        var height = (lineHeight * (perColumn + notes.Count + 2)) + (2f * Padding);
        // A panel larger than the screen starts at the edge, so its title stays visible.
        var x = MathF.Max(0f, (screenWidth - width) / 2f);
        var y = MathF.Max(0f, (screenHeight - height) / 2f);
        Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), ColorConvert.ToRaylib(new Color(0f, 0f, 0f, 0.85f)));
        text.Draw(Title, new Vector2(x + Padding, y + Padding), FontSize, Color.Yellow, true);
        var columnX = x + Padding;
        for (var c = 0; c < columns; c++)
        {
            // The second condition ends the last column early when it has fewer rows than the
            // others.
            for (var r = 0; r < perColumn && (c * perColumn) + r < _rows.Length; r++)
            {
                var (controls, meaning) = _rows[(c * perColumn) + r];
                var rowY = y + Padding + ((r + 1) * lineHeight);
                text.Draw(controls, new Vector2(columnX, rowY), FontSize, new Color(0.75f, 0.9f, 1f), false);
                text.Draw(meaning, new Vector2(columnX + left[c] + ColumnGap, rowY), FontSize, Color.White, false);
            }

            columnX += left[c] + ColumnGap + right[c] + BlockGap;
        }

        for (var i = 0; i < notes.Count; i++)
        {
            text.Draw(notes[i], new Vector2(x + Padding, y + Padding + ((perColumn + 2 + i) * lineHeight)), FontSize, Color.White, false);
        }
    }

    // Measured again only when the screen height or the key map changes.
    private void LayOut(int screenHeight, float lineHeight)
    {
        _rows = BuildRows(map);
        _version = map.Version;
        _laidOutHeight = screenHeight;
        var notes = DefaultKeyMap.Notes;
        var usable = screenHeight - (2f * Padding) - (lineHeight * (notes.Count + 2));
        // At least one row per column, even when the notes leave no room for the table.
        var perColumn = Math.Max(1, (int)(usable / lineHeight));
        var columns = (_rows.Length + perColumn - 1) / perColumn;
        // Spreads the rows evenly over the columns: 25 rows with room for 10 need 3 columns, which
        // then hold 9, 9 and 7.
        _perColumn = (_rows.Length + columns - 1) / columns;
        _left = new float[columns];
        _right = new float[columns];
        for (var i = 0; i < _rows.Length; i++)
        {
            var c = i / _perColumn;
            _left[c] = MathF.Max(_left[c], text.Measure(_rows[i].Controls, FontSize));
            _right[c] = MathF.Max(_right[c], text.Measure(_rows[i].Meaning, FontSize));
        }

        _width = 2f * Padding;
        for (var c = 0; c < columns; c++)
        {
            _width += _left[c] + ColumnGap + _right[c] + (c > 0 ? BlockGap : 0f);
        }

        // A long note can widen the panel beyond its columns.
        foreach (var note in notes)
        {
            _width = MathF.Max(_width, text.Measure(note, FontSize) + (2f * Padding));
        }
    }
}
