/*
 * Checks how rich text markup is split into styled runs and how text is escaped so that its tags
 * show as typed. Parse supplies a fixed outer style of white, size 20, neither bold nor italic, so
 * any difference in a run comes from a tag. Pieces cuts the runs out of the source to show what
 * stays visible and where the style borders fall. The escape tests go round in a circle: they
 * escape a text, then read it back through VisibleText and Parse.
 */
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Ui;

namespace Sandlot.Engine.Tests.Ui;

public class RichTextParserTests
{
    private static readonly Color Base = Color.White;

    private static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        RichTextParser.Parse(text, Base, 20f, false, false, runs);
        return runs;
    }

    /// <summary>
    /// Start and Length index the source with its tags still in it, so the visible pieces can be
    /// cut straight from the input. The bar marks the border between runs.
    /// </summary>
    private static string Pieces(string text) => string.Join("|", Parse(text).Select(r => text.Substring(r.Start, r.Length)));

    /// <summary>
    /// A tag counts only when its name and value are valid; otherwise it stays as text, as in
    /// "&lt;b=1&gt;x". A valid closing tag with nothing open vanishes but still splits the run,
    /// giving "stray| close". In the notacolour row the opening tag is shown while its closing tag
    /// is dropped.
    /// </summary>
    [Theory]
    [InlineData("<color=red>bob:</color> hi", "bob:| hi")]
    [InlineData("<color=green>ann</color>  was killed by <color=red>bob</color> ", "ann|  was killed by |bob| ")]
    [InlineData("<b>bold <i>both</i></b> plain", "bold |both| plain")]
    [InlineData("<color=red>never closed", "never closed")]
    [InlineData("stray</color> close</b>", "stray| close")]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("<3 you", "<3 you")]
    [InlineData("<unknown>x</unknown>", "<unknown>x</unknown>")]
    [InlineData("<color=notacolour>x</color>", "<color=notacolour>x")]
    [InlineData("<color=red", "<color=red")]
    [InlineData("<b=1>x", "<b=1>x")]
    [InlineData("<size=abc>x", "<size=abc>x")]
    [InlineData("", "")]
    [InlineData("<color=red></color>", "")]
    public void Visible_pieces_leave_well_formed_tags_out_and_keep_everything_else(string text, string expected)
    {
        Assert.Equal(expected, Pieces(text));
    }

    /// <summary>
    /// Names ignore case, and quotes or spaces around the value are accepted. Three hex digits
    /// stand for doubled ones, so #f00 is full red; without alpha digits the colour is opaque, and
    /// 80 in hex gives 128/255.
    /// </summary>
    [Theory]
    [InlineData("<color=red>x", 1f, 0f, 0f, 1f)]
    [InlineData("<color=RED>x", 1f, 0f, 0f, 1f)]
    [InlineData("<color=green>x", 0f, 128f / 255f, 0f, 1f)]
    [InlineData("<color=#00ff00>x", 0f, 1f, 0f, 1f)]
    [InlineData("<color=#0000ff80>x", 0f, 0f, 1f, 128f / 255f)]
    [InlineData("<color=#f00>x", 1f, 0f, 0f, 1f)]
    [InlineData("<color=\"yellow\">x", 1f, 1f, 0f, 1f)]
    [InlineData("<color = #FFFFFF >x", 1f, 1f, 1f, 1f)]
    public void Colours_by_name_and_hex_are_read(string text, float r, float g, float b, float a)
    {
        var run = Assert.Single(Parse(text));
        Assert.Equal(new Color(r, g, b, a), run.Color);
    }

    [Fact]
    public void Nested_tags_restore_the_outer_style_when_closed()
    {
        var runs = Parse("<color=red>a<color=blue>b</color>c</color>d");

        // Closing the inner colour goes back to red, not to the base, so open styles have to be
        // kept as a stack.
        Assert.Equal([Color.FromBytes(255, 0, 0), Color.FromBytes(0, 0, 255), Color.FromBytes(255, 0, 0), Base], runs.Select(r => r.Color));
    }

    [Fact]
    public void Overlapping_tags_close_the_latest_open_tag_of_their_own_name()
    {
        // The </b> arrives while the newer colour tag is still open. It ends only the bold, so y
        // stays red, and the colour lasts until its own closing tag.
        var runs = Parse("<b><color=red>x</b>y</color>z");

        Assert.Equal((true, Color.FromBytes(255, 0, 0)), (runs[0].Bold, runs[0].Color));
        Assert.Equal((false, Color.FromBytes(255, 0, 0)), (runs[1].Bold, runs[1].Color));
        Assert.Equal((false, Base), (runs[2].Bold, runs[2].Color));
    }

    /// <summary>
    /// Percentages refer to the outer size of 20, so 150% is 30. Results are held between 1 and
    /// 500, which keeps typed markup from asking for a vanishing or enormous font.
    /// </summary>
    [Theory]
    [InlineData("<size=30>x", 30f)]
    [InlineData("<size=150%>x", 30f)]
    [InlineData("<size=99999>x", 500f)]
    [InlineData("<size=0>x", 1f)]
    public void Size_is_absolute_or_relative_and_kept_within_bounds(string text, float expected)
    {
        Assert.Equal(expected, Assert.Single(Parse(text)).Size);
    }

    [Fact]
    public void Bold_and_italic_apply_only_inside_their_tags()
    {
        var runs = Parse("a<i>b</i><b>c</b>");

        Assert.Equal([(false, false), (false, true), (true, false)], runs.Select(r => (r.Bold, r.Italic)));
    }

    [Fact]
    public void Very_deep_nesting_does_not_break_parsing()
    {
        var text = string.Concat(Enumerable.Repeat("<b>", 100)) + "x" + string.Concat(Enumerable.Repeat("</b>", 100)) + "y";
        Assert.Equal("x|y", Pieces(text));
        // The y is plain only if all 100 openings are matched by their closings; losing count at
        // some depth would leave it bold.
        Assert.False(Parse(text)[1].Bold);
    }

    [Fact]
    public void Visible_text_of_a_chat_line_is_what_a_reader_sees()
    {
        Assert.Equal("bob: <hi>", RichTextParser.VisibleText("<color=red>bob:</color> <hi>"));
    }

    [Theory]
    [InlineData("<size=80>Big</size>")]
    [InlineData("<color=red>x</color></noparse><size=9>")]
    [InlineData("</noparse><b>")]
    [InlineData("<noparse></noparse>")]
    [InlineData("<<b>>")]
    [InlineData("plain")]
    public void Escaped_text_shows_exactly_as_written_in_one_style_whatever_it_holds(string text)
    {
        // Several rows contain </noparse> themselves, which would end a simple noparse wrapper
        // early and bring the following tags to life.
        var line = "<color=red>" + RichTextParser.Escape(text) + "</color> after";
        Assert.Equal(text + " after", RichTextParser.VisibleText(line));
        var runs = Parse(line);
        // Escaping may cut the text into several runs, so every run but the last must carry the
        // surrounding red at size 20. The last run is " after", back in the base colour.
        Assert.All(runs.Take(runs.Count - 1), r => Assert.Equal((NamedColorsRed, 20f, false), (r.Color, r.Size, r.Bold)));
        Assert.Equal(Base, runs[^1].Color);
    }

    [Theory]
    [InlineData("<b>x</b> <size=90>y</size>", "x <size=90>y</size>")]
    [InlineData("<color=#ff000000>z</color>", "<color=#ff000000>z</color>")]
    [InlineData("<color=blue>z</color></color></b>", "z</color></b>")]
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("<noparse><b>", "<noparse>")]
    public void Refused_tags_are_shown_as_typed_and_so_are_closing_tags_with_nothing_kept_open(string text, string visible)
    {
        // The callback returns true to keep a tag as markup and false to show it as typed. Closing
        // colour tags are accepted before alpha is looked at, yet they still appear as text when
        // no opening was kept: #ff000000 has alpha 0, so both of its tags stay visible.
        var escaped = RichTextParser.EscapeTags(text, t => t.Kind switch
        {
            RichTextTagKind.Size or RichTextTagKind.NoParse => false,
            RichTextTagKind.Color => t.Closing || t.Color.A > 0f,
            _ => true,
        });
        Assert.Equal(visible, RichTextParser.VisibleText(escaped));
        Assert.All(Parse(escaped), r => Assert.Equal(20f, r.Size));
    }

    private static Color NamedColorsRed => NamedColors.TryGet("red", out var red) ? red : default;
}
