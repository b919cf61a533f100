namespace Sandlot.Engine.Gui;

/// <summary>How an immediate-mode label is drawn; <see cref="Normal"/> holds the normal text colour.</summary>
public sealed class GuiStyle
{
    public GuiStyleState Normal { get; } = new();

    public int FontSize { get; set; } = 14;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool Bold { get; set; }
}
