using Sandlot.Engine.Mathematics;

namespace Sandlot.Engine.Gui;

/// <summary>
/// The world's immediate-mode GUI: labels issued during the GUI pass, drawn by the desktop program over the UI.
/// The text colour of a label is the style's normal text colour tinted by the drawing colour.
/// </summary>
public sealed class GuiCommands
{
    private readonly List<GuiLabel> _labels = [];

    /// <summary>The drawing colour that tints everything issued after it is set.</summary>
    public Color Color { get; set; } = Color.White;

    public IReadOnlyList<GuiLabel> Labels => _labels;

    public void Label(Rect rect, string text, GuiStyle style) =>
        _labels.Add(new GuiLabel(rect, text, style.Normal.TextColor, Color, style.FontSize, style.Alignment, style.Bold));

    internal void Begin()
    {
        _labels.Clear();
        Color = Color.White;
    }
}
