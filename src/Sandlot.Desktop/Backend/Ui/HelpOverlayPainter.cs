using System.Numerics;
using Raylib_cs;
using Sandlot.Desktop.Backend.Input;
using Color = Sandlot.Engine.Mathematics.Color;

namespace Sandlot.Desktop.Backend.Ui;

/// <summary>The F1 overlay: the key map table, drawn from <see cref="DefaultKeyMap"/> over everything.</summary>
internal sealed class HelpOverlayPainter(TextPainter text)
{
    private const float FontSize = 16f;
    private const float Padding = 20f;
    private const float ColumnGap = 24f;
    private const string Title = "Controls (F1 hides)";

    private readonly (string Controls, string Meaning)[] _rows = BuildRows();

    /// <summary>One row per binding, then the notes with an empty first column.</summary>
    public static (string Controls, string Meaning)[] BuildRows()
    {
        var rows = new List<(string, string)>();
        foreach (var binding in DefaultKeyMap.Bindings)
        {
            rows.Add((binding.Controls, $"{binding.Name}: {binding.Meaning}"));
        }

        rows.Add((string.Empty, string.Empty));
        foreach (var note in DefaultKeyMap.Notes)
        {
            rows.Add((string.Empty, note));
        }

        return [.. rows];
    }

    public void Paint(int screenWidth, int screenHeight)
    {
        var lineHeight = text.Metrics.LineHeight(FontSize);
        var left = 0f;
        var right = 0f;
        foreach (var (controls, meaning) in _rows)
        {
            left = MathF.Max(left, text.Measure(controls, FontSize));
            right = MathF.Max(right, text.Measure(meaning, FontSize));
        }

        var width = left + ColumnGap + right + (2f * Padding);
        var height = (lineHeight * (_rows.Length + 1)) + (2f * Padding);
        var x = MathF.Max(0f, (screenWidth - width) / 2f);
        var y = MathF.Max(0f, (screenHeight - height) / 2f);
        Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), ColorConvert.ToRaylib(new Color(0f, 0f, 0f, 0.82f)));
        text.Draw(Title, new Vector2(x + Padding, y + Padding), FontSize, Color.Yellow, true);
        for (var i = 0; i < _rows.Length; i++)
        {
            var rowY = y + Padding + ((i + 1) * lineHeight);
            var (controls, meaning) = _rows[i];
            var meaningX = controls.Length == 0 && i >= DefaultKeyMap.Bindings.Count ? x + Padding : x + Padding + left + ColumnGap;
            text.Draw(controls, new Vector2(x + Padding, rowY), FontSize, new Color(0.75f, 0.9f, 1f), false);
            text.Draw(meaning, new Vector2(meaningX, rowY), FontSize, Color.White, false);
        }
    }
}
