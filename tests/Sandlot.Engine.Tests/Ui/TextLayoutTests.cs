/*
 * Checks how text is broken into lines, aligned in its box and cut into styled segments, and when
 * a layout is rebuilt. Lay runs one update with a 10-pixel font in a box that is 100 high by
 * default, and Lines turns the segments back into readable lines. The fixed headless metrics make
 * every expected number simple arithmetic. The last test goes through a label on a scaled canvas
 * instead.
 */
using Sandlot.Engine.Gui;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Ui;

namespace Sandlot.Engine.Tests.Ui;

/// <summary>With the headless metrics a 10-pixel character is 5 pixels wide and a line 12 pixels tall.</summary>
public class TextLayoutTests
{
    private static TextLayout Lay(string text, float width, TextAnchor alignment = TextAnchor.UpperLeft, bool wrap = true, float height = 100f)
    {
        var layout = new TextLayout();
        layout.Update(text, new TextSettings(10f, Color.White, false, false, true, wrap, width, height, alignment, 1f), HeadlessFontMetrics.Instance);
        return layout;
    }

    /// <summary>
    /// Segments with the same Y are taken as one line. This holds while a line uses a single font
    /// size; mixed sizes have different tops and would be split here.
    /// </summary>
    private static string Lines(TextLayout layout) =>
        string.Join("|", layout.Segments.GroupBy(s => s.Y).Select(g => string.Concat(g.Select(s => layout.Source.Substring(s.Start, s.Length)))));

    /// <summary>
    /// A width of 30 holds six characters, so "hello world" breaks at the space, which belongs to
    /// neither line. A word with no space is cut where the width ends: 25 pixels hold five letters.
    /// </summary>
    [Theory]
    [InlineData("hello world", 100f, "hello world")]
    [InlineData("hello world", 30f, "hello|world")]
    [InlineData("abcdefghij", 25f, "abcde|fghij")]
    [InlineData("one\ntwo", 100f, "one|two")]
    [InlineData("a b c d", 15f, "a b|c d")]
    public void Wrapping_breaks_at_the_last_space_that_fits_or_inside_long_words(string text, float width, string expected)
    {
        Assert.Equal(expected, Lines(Lay(text, width)));
    }

    [Fact]
    public void Without_wrapping_a_long_line_stays_whole()
    {
        Assert.Equal(1, Lay("hello world", 10f, wrap: false).LineCount);
    }

    /// <summary>
    /// The six letters form a block of 30x12 in a 100x100 box. Centred, that gives (100 - 30) / 2 =
    /// 35 and (100 - 12) / 2 = 44; at the lower right, 70 and 88.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 35f, 44f)]
    [InlineData(TextAnchor.LowerRight, 70f, 88f)]
    public void Alignment_places_the_block_in_its_box(TextAnchor alignment, float x, float y)
    {
        var segment = Assert.Single(Lay("abcdef", 100f, alignment).Segments);
        Assert.Equal((x, y), (segment.X, segment.Y));
    }

    [Fact]
    public void Styled_runs_become_separate_segments_side_by_side()
    {
        var layout = Lay("<color=red>ab</color>cd", 100f);

        Assert.Equal(2, layout.Segments.Count);
        Assert.Equal((0f, 10f), (layout.Segments[0].X, layout.Segments[0].Width));
        Assert.Equal(10f, layout.Segments[1].X);
        Assert.Equal(Color.FromBytes(255, 0, 0), layout.Segments[0].Color);
        Assert.Equal(Color.White, layout.Segments[1].Color);
    }

    [Fact]
    public void Larger_text_makes_its_line_taller_and_sits_on_the_same_bottom()
    {
        var layout = Lay("a<size=20>B</size>", 100f);

        Assert.Equal(24f, layout.ContentHeight);
        Assert.Equal(12f, layout.Segments[0].Y);
        Assert.Equal(0f, layout.Segments[1].Y);
    }

    [Fact]
    public void An_unchanged_text_is_not_laid_out_again()
    {
        var layout = new TextLayout();
        var settings = new TextSettings(10f, Color.White, false, false, true, true, 100f, 20f, TextAnchor.UpperLeft, 1f);
        var text = "<b>hp</b> 70";

        Assert.True(layout.Update(text, settings, HeadlessFontMetrics.Instance));
        // Update returns false when text and settings match the last call, so it can be called
        // each frame at little cost. A new width alone forces a rebuild, hence two builds for
        // three calls.
        Assert.False(layout.Update(text, settings, HeadlessFontMetrics.Instance));
        Assert.True(layout.Update(text, settings with { Width = 50f }, HeadlessFontMetrics.Instance));
        Assert.Equal(2, layout.BuildCount);
    }

    [Fact]
    public void Text_component_lays_out_in_screen_pixels_of_its_scaled_canvas()
    {
        using var fixture = new UiFixture(2560, 1440);
        var label = UiBuilder.Label(fixture.Root, "HP", "70", 10f, TextAnchor.UpperLeft);
        UiFixture.At(label.Rect!, 0f, 0f, 100f, 20f);
        fixture.World.Ui.Layout();

        var layout = label.UpdateLayout(HeadlessFontMetrics.Instance);

        // The canvas scale is 2, so the 10-unit font becomes 20 pixels, each character 10 pixels
        // wide, and "70" is 20 wide.
        Assert.Equal(20f, layout.ContentWidth);
        Assert.Equal(20f, Assert.Single(layout.Segments).FontSize);
    }
}
