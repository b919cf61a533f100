namespace Sandlot.Engine.Ui;

/// <summary>
/// Fixed-width metrics for headless runs: every character is half the font size wide (bold a tenth wider),
/// a line is 1.2 font sizes tall. Tests can compute layouts by hand from these numbers.
/// </summary>
public sealed class HeadlessFontMetrics : IFontMetrics
{
    public static HeadlessFontMetrics Instance { get; } = new();

    public float Advance(char character, float fontSize, bool bold) => fontSize * (bold ? 0.55f : 0.5f);

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
