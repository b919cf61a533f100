/*
 * Covers a set of small helpers for angles, strings, random values, textures, logging and GUI
 * text. Helpers that draw random numbers, log or paint work on the current world, so those tests
 * enter a TestWorld before calling them. Random results are checked against a second RandomSource
 * with the same seed, which replays the draws the helper should have made. The other helpers are
 * called directly.
 */
using System.Numerics;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Gui;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Random;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Game.Util;

namespace Sandlot.Game.Tests.Util;

public sealed class MyUtilsTests
{
    /// <summary>
    /// One turn at most is added or removed: -730 becomes -370, not -10. Exactly -360 is left
    /// alone, because only angles beyond a full turn wrap. With min 20 above max 0, an angle of 10
    /// gives 20, so the lower bound is tested first.
    /// </summary>
    [Theory]
    [InlineData(-370f, -50f, 50f, -10f)]
    [InlineData(370f, -50f, 50f, 10f)]
    [InlineData(200f, -50f, 50f, 50f)]
    [InlineData(-200f, -50f, 50f, -50f)]
    [InlineData(30f, -50f, 50f, 30f)]
    [InlineData(-360f, -400f, 400f, -360f)]
    [InlineData(-730f, -1000f, 1000f, -370f)]
    [InlineData(10f, 20f, 0f, 20f)]
    public void Clamp_angle_wraps_once_past_a_full_turn_then_clamps(float angle, float min, float max, float expected)
    {
        Assert.Equal(expected, MyUtils.ClampAngle(angle, min, max));
    }

    /// <summary>
    /// Tabs and no-break spaces count as content here, unlike in string.IsNullOrWhiteSpace.
    /// </summary>
    [Theory]
    [InlineData("   ", true)]
    [InlineData(" a ", false)]
    [InlineData("", true)]
    [InlineData(null, true)]
    [InlineData("\t", false)]
    [InlineData(" \u00a0", false)]
    public void Is_string_empty_counts_only_plain_spaces_as_empty(string? text, bool expected)
    {
        Assert.Equal(expected, MyUtils.IsStringEmpty(text));
    }

    [Fact]
    public void Random_value_and_vector_draw_from_the_current_world_in_the_order_x_y_z()
    {
        using var test = new TestWorld(new WorldOptions { Seed = 77 });
        var world = test.World;
        var expected = new RandomSource(77);
        using var scope = world.Enter();

        var value = MyUtils.RandomValue(2f);
        var vector = MyUtils.RandomVector(0.5f);

        Assert.Equal(expected.Range(-2f, 2f), value);
        // C# evaluates the arguments from left to right, so the replay draws x, y and z in that
        // order. It follows the single value's draw above; swapping the two asserts would misalign
        // the sequences.
        Assert.Equal(new Vector3(expected.Range(-0.5f, 0.5f), expected.Range(-0.5f, 0.5f), expected.Range(-0.5f, 0.5f)), vector);
    }

    [Fact]
    public void Random_values_stay_within_the_threshold_on_both_sides()
    {
        using var test = new TestWorld(seed: 3);
        using var scope = test.World.Enter();
        var values = Enumerable.Range(0, 5000).Select(_ => MyUtils.RandomValue(0.1f)).ToArray();

        Assert.All(values, v => Assert.InRange(v, -0.1f, 0.1f));
        // Without these two checks, a helper that returned only zero or only positive values would
        // pass.
        Assert.Contains(values, v => v < -0.09f);
        Assert.Contains(values, v => v > 0.09f);
    }

    [Fact]
    public void Random_strings_use_the_sixty_character_alphabet_and_the_worlds_integer_draws()
    {
        const string alphabet = "abcdefghijkmnopqrstuvwxyzABCDEFGHJKLMNOPQRSTUVWXYZ0123456789";
        using var test = new TestWorld(new WorldOptions { Seed = 5 });
        var world = test.World;
        var expected = new RandomSource(5);
        using var scope = world.Enter();

        var text = MyUtils.CreateRandomString(12);
        var many = MyUtils.CreateRandomString(5000);

        Assert.Equal(new string([.. Enumerable.Range(0, 12).Select(_ => alphabet[expected.Range(0, 60)])]), text);
        // In 5000 draws each character should turn up, so sorting the distinct ones must give back
        // the whole alphabet with nothing extra.
        Assert.Equal(alphabet.Order(), many.Distinct().Order());
        Assert.DoesNotContain('l', many);
        Assert.DoesNotContain('I', many);
        Assert.Equal(string.Empty, MyUtils.CreateRandomString(0));
    }

    [Fact]
    public void Create_texture_1x1_holds_the_colour_already_applied()
    {
        var color = new Color(0.1f, 0.2f, 0.3f, 0.4f);

        var texture = MyUtils.CreateTexture1x1(color);

        Assert.Equal((1, 1), (texture.Width, texture.Height));
        Assert.Equal(color, texture.GetPixel(0, 0));
        // Reads the applied copy as well as the pixel, so a colour that was set but not applied
        // would fail.
        Assert.Equal([color], texture.AppliedPixels.ToArray());
        Assert.Equal(1, texture.Version);
    }

    /// <summary>
    /// Tag and message are joined before the split, so a dollar sign in either one breaks the line.
    /// A trailing one leaves an empty last piece, which is still logged.
    /// </summary>
    [Theory]
    [InlineData("[Net] ", "joined$left", new[] { "[Net] joined", "left" })]
    [InlineData("[Net] ", "no split", new[] { "[Net] no split" })]
    [InlineData("a$", "b$", new[] { "a", "b", "" })]
    public void CLog_writes_one_coloured_line_per_piece_between_dollar_signs(string tag, string msg, string[] pieces)
    {
        var sink = new MemoryLogSink();
        using var test = new TestWorld(new WorldOptions { LogSinks = [sink] });
        using var scope = test.World.Enter();

        MyUtils.CLog(tag, msg, "yellow");

        Assert.Equal(pieces.Select(p => "<color=yellow>" + p + "</color>"), sink.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Draw_outline_text_draws_four_outline_copies_then_the_text_under_the_drawing_colour_it_found()
    {
        using var test = new TestWorld();
        var world = test.World;
        using var scope = world.Enter();
        var tint = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        world.Gui.Color = tint;
        var style = new GuiStyle();
        var rect = new Rect(100f, 50f, 200f, 30f);

        // A thickness of 2 shifts the outline copies by half of it, 1 pixel left, right, up and
        // down. The text must come last to lie on top of them.
        MyUtils.DrawOutlineText(rect, "HP 70", style, Color.Black, Color.Yellow, 2f);

        Assert.Equal(
        [
            new GuiLabel(new Rect(99f, 50f, 200f, 30f), "HP 70", Color.Black, Color.Black, style.FontSize, style.Alignment, false),
            new GuiLabel(new Rect(101f, 50f, 200f, 30f), "HP 70", Color.Black, Color.Black, style.FontSize, style.Alignment, false),
            new GuiLabel(new Rect(100f, 49f, 200f, 30f), "HP 70", Color.Black, Color.Black, style.FontSize, style.Alignment, false),
            new GuiLabel(new Rect(100f, 51f, 200f, 30f), "HP 70", Color.Black, Color.Black, style.FontSize, style.Alignment, false),
            new GuiLabel(rect, "HP 70", Color.Yellow, tint, style.FontSize, style.Alignment, false),
        ], world.Gui.Labels);
        // The style passed in keeps the text colour after the call, while the world's drawing
        // colour is put back.
        Assert.Equal(Color.Yellow, style.Normal.TextColor);
        Assert.Equal(tint, world.Gui.Color);
    }
}
