using Sandlot.Engine.Gui;
using Sandlot.Engine.Mathematics;

namespace Sandlot.Engine.Ui;

/// <summary>
/// A text label in its rectangle: size in canvas pixels, alignment, wrapping, colour (the colour of untagged
/// text), bold and italic, and rich-text markup (see <see cref="RichTextParser"/>) unless <see cref="RichText"/> is
/// off. Its layout is cached until the text, the style, the rectangle or the canvas scale change.
/// </summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = string.Empty;

    private string _builtValue = string.Empty;

    protected internal override void OnRecordedForReuse()
    {
        base.OnRecordedForReuse();
        _builtValue = Value;
    }

    protected internal override void OnReused()
    {
        base.OnReused();
        Value = _builtValue;
    }

    public float FontSize { get; set; } = 14f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool Wrap { get; set; } = true;

    public bool RichText { get; set; } = true;

    public bool Bold { get; set; }

    public bool Italic { get; set; }

    public float LineSpacing { get; set; } = 1f;

    /// <summary>Outline around the glyphs, in canvas pixels; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>The layout as of the last <see cref="UpdateLayout"/>, in screen pixels relative to the rectangle.</summary>
    public TextLayout Layout { get; } = new();

    /// <summary>The text as a reader sees it, without markup.</summary>
    public string VisibleText => RichText ? RichTextParser.VisibleText(Value) : Value;

    /// <summary>Lays the text out for its rectangle as last laid out, if anything changed.</summary>
    public TextLayout UpdateLayout(IFontMetrics metrics)
    {
        var rect = Rect;
        var scale = rect?.Scale ?? 1f;
        var box = rect?.ScreenRect ?? default;
        var settings = new TextSettings(FontSize * scale, DrawColor, Bold, Italic, RichText, Wrap, box.Width, box.Height, Alignment, LineSpacing);
        Layout.Update(Value ?? string.Empty, settings, metrics);
        return Layout;
    }
}
