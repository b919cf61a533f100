using Raylib_cs;
using Sandlot.Engine.Ui;

namespace Sandlot.Desktop.Backend.Ui;

/// <summary>Character advances of a loaded font exactly as the text drawing call steps them, so layout and picture agree.</summary>
internal sealed unsafe class RaylibFontMetrics(Font font) : IFontMetrics
{
    public Font Font { get; } = font;

    /// <summary>The extra space the drawing call puts after each character.</summary>
    public static float Spacing(float fontSize) => fontSize / 20f;

    public float Advance(char character, float fontSize, bool bold)
    {
        var font = Font;
        if (font.GlyphCount <= 0 || font.BaseSize <= 0)
        {
            return fontSize * 0.5f;
        }

        var index = Raylib.GetGlyphIndex(font, character);
        var glyph = font.Glyphs[index];
        var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
        var scale = fontSize / font.BaseSize;
        return (advance * scale) + Spacing(fontSize) + (bold ? BoldOffset(fontSize) : 0f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    /// <summary>Bold is drawn twice, this far apart.</summary>
    public static float BoldOffset(float fontSize) => MathF.Max(1f, fontSize / 18f);
}
