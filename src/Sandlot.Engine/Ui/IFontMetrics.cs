namespace Sandlot.Engine.Ui;

/// <summary>How wide characters are and how tall a line is, in screen pixels, for a font size in pixels.</summary>
public interface IFontMetrics
{
    float Advance(char character, float fontSize, bool bold);

    float LineHeight(float fontSize);
}
