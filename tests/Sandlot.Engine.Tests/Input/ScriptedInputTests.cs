/*
 * Tests the text form of scripted input, both what a good script does and how a bad one is
 * refused. The first test parses a script into an input source and steps frame by frame to see
 * each action arrive. The second expects a parse error that names the offending line.
 */
using System.Numerics;
using Sandlot.Engine.Input;
using Sandlot.Engine.Testing;

namespace Sandlot.Engine.Tests.Input;

public sealed class ScriptedInputTests
{
    [Fact]
    public void A_parsed_script_drives_axes_buttons_keys_and_the_pointer_on_its_frames()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        var input = t.World.Input;
        input.RegisterButton("Fire");
        // Lines need not be in frame order. An axis name may contain spaces, as "Mouse Y" does
        // with the value after it, and typed text keeps its spaces and markup.
        input.Sources.Add(ScriptedInput.Parse("""
            # a comment, then a blank line

            1 axis Horizontal -0.5
            1 axis Mouse Y 0.25
            1 type Room of <b>Ann</b>
            2 press Fire
            3 release Fire
            2 key escape down
            3 pointer 12.5 40 down
            """));

        t.Step(1);
        Assert.Equal(-0.5f, input.GetAxis("Horizontal"));
        Assert.Equal(0.25f, input.GetAxis("Mouse Y"));
        Assert.Equal("Room of <b>Ann</b>", input.TypedText);
        Assert.False(input.GetButton("Fire"));
        t.Step(1);
        Assert.True(input.GetButtonDown("Fire"));
        Assert.True(input.GetKeyDown(Key.Escape));
        t.Step(1);
        Assert.True(input.GetButtonUp("Fire"));
        Assert.Equal(new Vector2(12.5f, 40f), input.PointerPosition);
        Assert.True(input.GetRawPointerButtonDown(0));
        t.AssertNoErrors();
    }

    [Theory]
    [InlineData("0 press Fire", 1)]
    [InlineData("x press Fire", 1)]
    [InlineData("1 jump Fire", 1)]
    [InlineData("1 axis Horizontal", 1)]
    [InlineData("1 axis Horizontal fast", 1)]
    [InlineData("1 key NoSuchKey down", 1)]
    [InlineData("1 key 999 down", 1)]
    [InlineData("1 key -3 down", 1)]
    [InlineData("1 key 5 down", 1)]
    [InlineData("1 key escape sideways", 1)]
    [InlineData("1 pointer 1 2 sideways", 1)]
    [InlineData("# ok\n1 press Fire\n2 press", 3)]
    public void A_line_that_cannot_be_read_is_reported_with_its_number(string script, int line)
    {
        var error = Assert.Throws<FormatException>(() => ScriptedInput.Parse(script));

        Assert.Contains($"line {line}", error.Message, StringComparison.Ordinal);
    }
}
