using Sandlot.Engine.Gui;
using Sandlot.Engine.Ui;
using Color = Sandlot.Engine.Mathematics.Color;

namespace Sandlot.Desktop.Backend.Ui;

/// <summary>
/// Draws the immediate-mode labels of the GUI pass over the UI, in screen pixels, with rich text. Layouts are cached
/// by text and style, so labels re-issued every frame with the same content are not laid out again.
/// </summary>
internal sealed class GuiLabelPainter(TextPainter text)
{
    private const int MaxCached = 256;

    private readonly Dictionary<LabelKey, TextLayout> _layouts = [];

    public void Paint(GuiCommands gui)
    {
        var labels = gui.Labels;
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (string.IsNullOrEmpty(label.Text))
            {
                continue;
            }

            var color = ColorConvert.Multiply(label.TextColor, label.DrawColor);
            var key = new LabelKey(label.Text, label.Rect.Width, label.Rect.Height, label.FontSize, label.Alignment, label.Bold, color);
            if (!_layouts.TryGetValue(key, out var layout))
            {
                if (_layouts.Count >= MaxCached)
                {
                    _layouts.Clear();
                }

                layout = new TextLayout();
                var settings = new TextSettings(label.FontSize, color, label.Bold, false, true, true, label.Rect.Width, label.Rect.Height, label.Alignment, 1f);
                layout.Update(label.Text, settings, text.Metrics);
                _layouts[key] = layout;
            }

            text.DrawLayout(layout, label.Rect, 0f, default);
        }
    }

    private readonly record struct LabelKey(string Text, float Width, float Height, int FontSize, TextAnchor Alignment, bool Bold, Color Color);
}
