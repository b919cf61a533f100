/*
 * Parses real argument arrays through DesktopCommandLine and looks at the exit code and the
 * options that reach the program. Validation has two stages: the parser can reject the arguments,
 * and Check returns null for options it accepts or something non-null for those it does not. The
 * last test goes one step further and calls DesktopHost.Run with bad script files.
 */
using Sandlot.Desktop.Backend;

namespace Sandlot.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The callback stands in for starting the program: it keeps the options and returns 0. If
    /// parsing fails the callback does not run, so Options stays null, and callers expecting
    /// success use "!" on it.
    /// </summary>
    private static (int ExitCode, DesktopOptions? Options) Run(params string[] args)
    {
        DesktopOptions? seen = null;
        var exitCode = DesktopCommandLine.Create(o =>
        {
            seen = o;
            return 0;
        }).Parse(args).Invoke();
        return (exitCode, seen);
    }

    [Fact]
    public void Screenshot_frames_script_and_sample_are_read()
    {
        var (exitCode, options) = Run("--screenshot", "out.png", "--frames", "5", "--script", "walk.txt", "--sample");

        Assert.Equal(0, exitCode);
        Assert.Equal(new DesktopOptions { ScreenshotPath = "out.png", Frames = 5, ScriptPath = "walk.txt", Sample = true }, options);
    }

    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--draw-parts", "0" }, 0)]
    [InlineData(new[] { "--draw-parts", "2500" }, 2500)]
    public void Draw_parts_are_read_and_left_to_the_renderer_when_not_given(string[] args, int? expected)
    {
        var (exitCode, options) = Run(args);

        Assert.Equal(0, exitCode);
        // Null means the option was not given, which must stay distinct from an explicit 0.
        Assert.Equal(expected, options!.DrawParts);
    }

    [Fact]
    public void A_screenshot_without_a_frame_count_waits_120_frames_and_a_plain_run_never_stops_by_itself()
    {
        Assert.Equal(120, Run("--screenshot", "out.png").Options!.Frames);
        Assert.Null(Run().Options!.Frames);
    }

    [Theory]
    [InlineData("snow", "Snow")]
    [InlineData("CONSTRUCT_2", "Construct_2")]
    [InlineData("Field", "Field")]
    public void Map_names_match_without_case(string typed, string map)
    {
        var (exitCode, options) = Run("--play", typed);

        Assert.Equal(0, exitCode);
        // The stored name takes the map's own casing, so "CONSTRUCT_2" comes back as
        // "Construct_2".
        Assert.Equal(map, options!.Play);
        Assert.Null(DesktopCommandLine.Check(options));
    }

    [Fact]
    public void Bots_and_their_skill_are_read()
    {
        var (exitCode, options) = Run("--play", "field", "--bots", "5", "--bot-skill", "Hard");

        Assert.Equal(0, exitCode);
        Assert.Equal((5, "Hard"), (options!.Bots, options.BotSkill));
        Assert.Null(DesktopCommandLine.Check(options));
    }

    [Theory]
    [InlineData("--play", "Moon")]
    [InlineData("--frames", "0")]
    [InlineData("--width", "10")]
    [InlineData("--quality", "7")]
    [InlineData("--frames", "many")]
    [InlineData("--no-such-option")]
    [InlineData("--bots", "13")]
    [InlineData("--bots", "-1")]
    [InlineData("--bot-skill", "expert")]
    [InlineData("--draw-parts", "-1")]
    public void Bad_options_end_with_a_non_zero_code_and_never_start_the_program(params string[] args)
    {
        var (exitCode, options) = Run(args);

        Assert.NotEqual(0, exitCode);
        // Either the callback was not reached, or Check must object to the options it received.
        Assert.True(options == null || DesktopCommandLine.Check(options) != null);
    }

    [Fact]
    public void An_unreadable_input_script_is_refused_before_any_window_opens()
    {
        // The process id keeps test processes running at the same time from sharing this file.
        var path = Path.Combine(Path.GetTempPath(), $"sandlot-bad-script-{Environment.ProcessId}.txt");
        File.WriteAllText(path, "1 fly away\n");
        try
        {
            Assert.Equal(DesktopHost.ExitBadInput, DesktopHost.Run(new DesktopOptions { ScriptPath = path }));
            // A missing script must end with the same exit code as one whose content can't be
            // read.
            Assert.Equal(DesktopHost.ExitBadInput, DesktopHost.Run(new DesktopOptions { ScriptPath = path + ".missing" }));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
