using System.CommandLine;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// The program's options. To add one: declare it here, add it in <see cref="Create"/>, read it in <see cref="Read"/>
/// into a property of <see cref="DesktopOptions"/>.
/// </summary>
internal static class DesktopCommandLine
{
    public static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Write what the window shows to this PNG after --frames frames, then exit" };

    public static readonly Option<int?> Frames = new("--frames") { Description = "Frames to run (120 when --screenshot is given); runs until closed otherwise" };

    public static readonly Option<string?> Script = new("--script") { Description = "Play a scripted-input timeline file into the input layer" };

    public static readonly Option<bool> Sample = new("--sample") { Description = "Show the sample scene" };

    public static readonly Option<bool> Stress = new("--stress") { Description = "Show the heavy sample scene used for measuring" };

    public static readonly Option<bool> Stats = new("--stats") { Description = "Print frames per second and the time of each pass at exit" };

    public static readonly Option<bool> NoVsync = new("--no-vsync") { Description = "Do not wait for the display between frames" };

    public static readonly Option<int?> Quality = new("--quality") { Description = "Quality level: 0 low, 1 medium, 2 high" };

    public static readonly Option<int> Width = new("--width") { Description = "Window width in pixels", DefaultValueFactory = _ => 1280 };

    public static readonly Option<int> Height = new("--height") { Description = "Window height in pixels", DefaultValueFactory = _ => 720 };

    public static RootCommand Create(Func<DesktopOptions, int> run)
    {
        var root = new RootCommand("Sandlot, a multiplayer sandbox game");
        Option[] options = [Screenshot, Frames, Script, Sample, Stress, Stats, NoVsync, Quality, Width, Height];
        foreach (var option in options)
        {
            root.Options.Add(option);
        }

        root.SetAction(result =>
        {
            var options = Read(result);
            var problem = Check(options);
            if (problem != null)
            {
                Console.Error.WriteLine("error: " + problem);
                return DesktopHost.ExitBadInput;
            }

            return run(options);
        });
        return root;
    }

    /// <summary>What is wrong with the options, or null.</summary>
    public static string? Check(DesktopOptions options)
    {
        if (options.Frames is < 1)
        {
            return "--frames must be at least 1";
        }

        if (options.Width < 64 || options.Height < 64)
        {
            return "--width and --height must be at least 64";
        }

        return options.Quality is < 0 or > 2 ? "--quality must be 0, 1 or 2" : null;
    }

    public static DesktopOptions Read(ParseResult result)
    {
        var screenshot = result.GetValue(Screenshot);
        return new DesktopOptions
        {
            ScreenshotPath = screenshot,
            Frames = result.GetValue(Frames) ?? (screenshot != null ? 120 : null),
            ScriptPath = result.GetValue(Script),
            Sample = result.GetValue(Sample),
            Stress = result.GetValue(Stress),
            Stats = result.GetValue(Stats),
            NoVsync = result.GetValue(NoVsync),
            Quality = result.GetValue(Quality),
            Width = result.GetValue(Width),
            Height = result.GetValue(Height),
        };
    }
}
