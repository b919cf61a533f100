/*
 * Declares every command-line option and turns the parsed values into one checked DesktopOptions.
 * Create builds the root command; when it is invoked, its action calls Read, then Check, and hands
 * the options to the caller's run delegate only when Check finds no problem. The delegate's return
 * value becomes the action's exit code, while a refused option prints one line to standard error
 * and gives DesktopHost.ExitBadInput. Options with nullable types stay null when not given, and
 * the checks and later code rely on that to tell "not given" from zero.
 */
using System.CommandLine;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// The program's options. To add one: declare it here, add it in <see cref="Create"/>, read it in <see cref="Read"/>
/// into a property of <see cref="DesktopOptions"/>.
/// </summary>
internal static class DesktopCommandLine
{
    /// <summary>
    /// Given without --frames it still ends the run, because Read then sets Frames to 120; the
    /// picture is taken on the last of those frames.
    /// </summary>
    public static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Write what the window shows to this PNG after --frames frames, then exit" };

    /// <summary>
    /// Any value also makes the run unattended: DesktopHost.Loop then steps the world by a fixed
    /// 1/60 s and drops the frame rate cap.
    /// </summary>
    public static readonly Option<int?> Frames = new("--frames") { Description = "Frames to run (120 when --screenshot is given); runs until closed otherwise" };

    /// <summary>
    /// DesktopHost.Run reads and parses the file before a window opens, so a missing or malformed
    /// script ends with ExitBadInput.
    /// </summary>
    public static readonly Option<string?> Script = new("--script") { Description = "Play a scripted-input timeline file into the input layer" };

    public static readonly Option<bool> Sample = new("--sample") { Description = "Show the sample scene" };

    /// <summary>
    /// Enough without --sample, since DesktopHost treats either as a sample run and passes this one
    /// on to pick the heavy scene.
    /// </summary>
    public static readonly Option<bool> Stress = new("--stress") { Description = "Show the heavy sample scene used for measuring" };

    public static readonly Option<bool> Stats = new("--stats") { Description = "Print frames per second and the time of each pass at exit" };

    public static readonly Option<bool> NoVsync = new("--no-vsync") { Description = "Do not wait for the display between frames" };

    /// <summary>
    /// Nullable because 0 has a meaning of its own; only null selects the renderer's default.
    /// </summary>
    public static readonly Option<int?> DrawParts = new("--draw-parts") { Description = "Hand the 3D surfaces to the GL in parts of about this many triangles, so a software renderer shades one part while the next is prepared; 0 hands them over whole at the end of the frame (default 6000)" };

    public static readonly Option<int?> Quality = new("--quality") { Description = "Quality level: 0 low, 1 medium, 2 high" };

    /// <summary>
    /// Not nullable: the factory supplies 1280 when the option is absent, so Check can compare it
    /// directly.
    /// </summary>
    public static readonly Option<int> Width = new("--width") { Description = "Window width in pixels", DefaultValueFactory = _ => 1280 };

    public static readonly Option<int> Height = new("--height") { Description = "Window height in pixels", DefaultValueFactory = _ => 720 };

    public static readonly Option<string?> Connect = new("--connect") { Description = "Join the room service at HOST:PORT (a LAN game or a dedicated server) instead of the embedded one" };
    public static readonly Option<string?> Nickname = new("--nickname") { Description = "Use this nickname (it is stored, as if typed in the menu)" };
    public static readonly Option<bool> HostLan = new("--host-lan") { Description = "Host the room service for the local network and announce it there" };
    public static readonly Option<bool> Server = new("--server") { Description = "Run the dedicated room server without a window; stop it with Ctrl+C" };
    public static readonly Option<int?> Port = new("--port") { Description = "The room service's UDP port (default 7777)" };
    public static readonly Option<int?> MaxRooms = new("--max-rooms") { Description = "Dedicated server: most rooms at once" };
    public static readonly Option<int?> MaxPlayers = new("--max-players") { Description = "Dedicated server: most connected players" };
    public static readonly Option<string?> LogLevel = new("--log-level") { Description = "Dedicated server log level: trace, debug, information, warning, error" };
    public static readonly Option<string?> Cluster = new("--cluster") { Description = "Dedicated server: join the cluster whose directory is the Redis at redis://HOST:PORT" };
    public static readonly Option<string?> Config = new("--config") { Description = "Dedicated server: the configuration file (default: server.json in the current folder)" };
    public static readonly Option<string?> Play = new("--play") { Description = "Skip the menu: join or create a room on this map (Desert, Field, Construct, Construct_2, Builders, Snow)" };
    public static readonly Option<bool> NoAdverts = new("--no-adverts") { Description = "Never show the game's advert cards" };
    public static readonly Option<bool> TouchControls = new("--touch-controls") { Description = "Show the on-screen stick and buttons in matches" };
    /// <summary>
    /// One number with two meanings, a count of bots with --play and a total of players with
    /// --server, so Check applies one upper limit to both.
    /// </summary>
    public static readonly Option<int?> Bots = new("--bots") { Description = "With --play: bots in the room it creates (0 to 11); with --server: fill every room to this many players with bots" };
    public static readonly Option<string?> BotSkill = new("--bot-skill") { Description = "The bots' skill: easy, normal or hard" };
    /// <summary>
    /// Null makes DesktopHost take the seed from the system's tick count, so runs differ unless
    /// this is given.
    /// </summary>
    public static readonly Option<ulong?> Seed = new("--seed") { Description = "Seed the game's random choices (the spawn point, for one) so an unattended run repeats" };
    public static readonly Option<string?> Spectrograms = new("--spectrograms") { Description = "Write a spectrogram PNG of each weapon sound into this folder and exit" };
    public static readonly Option<string?> Data = new("--data") { Description = "Folder for the store, the settings and the log (default: the user's data folder)" };

    /// <summary>
    /// Only builds the command; run is called later, when the parsed command is invoked, and never
    /// with options that Check refused.
    /// </summary>
    public static RootCommand Create(Func<DesktopOptions, int> run)
    {
        var root = new RootCommand("Sandlot, a multiplayer sandbox game");
        // An option left out of this array is not recognised on the command line, even if it is
        // declared above and read in Read.
        Option[] options = [Screenshot, Frames, Script, Sample, Stress, Stats, NoVsync, DrawParts, Quality, Width, Height, Connect, Nickname, HostLan, Server, Port, MaxRooms, MaxPlayers, LogLevel, Cluster, Config, Play, NoAdverts, TouchControls, Data, Seed, Spectrograms, Bots, BotSkill];
        foreach (var option in options)
        {
            root.Options.Add(option);
        }

        root.SetAction(result =>
        {
            // Read comes first because Check works on the finished options, with defaults filled
            // in and the map name already looked up.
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
        // A relational pattern is false for null, so an option that was not given passes this and
        // the similar checks below. The first problem found is the only one reported.
        if (options.Frames is < 1)
        {
            return "--frames must be at least 1";
        }

        if (options.DrawParts is < 0)
        {
            return "--draw-parts must be 0 or more";
        }

        if (options.Width < 64 || options.Height < 64)
        {
            return "--width and --height must be at least 64";
        }

        // Only the form is tested and both results are dropped; the text itself stays in the
        // options. No name is looked up here.
        if (options.Connect != null && !TryParseEndpoint(options.Connect, out _, out _))
        {
            return "--connect takes HOST:PORT, for example 192.168.1.20:7777";
        }

        // The pattern groups as (below 1 or above 65535), and the result counts only without
        // --server; a dedicated server's port is not judged here.
        if (options.Port is < 1 or > 65535 && !options.Server)
        {
            return "--port must be between 1 and 65535";
        }

        // Read keeps an unknown name as it was typed, so the lookup fails again here and the
        // message can list the maps.
        if (options.Play != null && Sandlot.Game.Lobby.Vocabulary.SceneNames.FindMap(options.Play) == null)
        {
            return "--play takes one of: " + string.Join(", ", Sandlot.Game.Lobby.Vocabulary.SceneNames.Maps);
        }

        // MaxPerRoom + 1 itself is accepted; the first refused value is one above it.
        if (options.Bots is < 0 or > Sandlot.Game.Bots.BotNames.MaxPerRoom + 1)
        {
            return "--bots takes 0 to 12";
        }

        if (options.BotSkill != null && Sandlot.Game.Bots.BotSkillProfile.Parse(options.BotSkill) == null)
        {
            return "--bot-skill takes easy, normal or hard";
        }

        // Case is ignored, so "Debug" and "debug" both pass.
        if (options.LogLevel != null && !Enum.TryParse<Microsoft.Extensions.Logging.LogLevel>(options.LogLevel, ignoreCase: true, out _))
        {
            return "--log-level takes trace, debug, information, warning or error";
        }

        return options.Quality is < 0 or > 2 ? "--quality must be 0, 1 or 2" : null;
    }

    /// <summary>Reads "host:port"; the host may be a name, an IPv4 address or a bracketed IPv6 address.</summary>
    public static bool TryParseEndpoint(string text, out string host, out int port)
    {
        // Both results are set first because an out parameter needs a value on every return. They
        // mean something only when the method returns true: a port of 70000 is stored and then
        // refused.
        host = string.Empty;
        port = 0;
        // The last colon is the separator, since an IPv6 host has colons of its own: "[::1]:7777"
        // splits at index 5 into "[::1]" and "7777". A colon at either end means an empty host or
        // port and is refused.
        var colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
        {
            return false;
        }

        // Removes the brackets of an IPv6 host, so "[::1]" becomes "::1"; a host of brackets alone
        // ends up empty and fails the length test.
        host = text[..colon].Trim('[', ']');
        // NumberStyles.None takes digits only, so "+7777" and " 7777" are refused, and the
        // invariant culture keeps the result the same on every machine.
        return host.Length > 0
            && int.TryParse(text[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port)
            && port is > 0 and < 65536;
    }

    /// <summary>
    /// Copies values without judging them, apart from two derived ones: Frames falls back to 120
    /// when a screenshot is wanted, and Play takes the name FindMap returns, or the typed text when
    /// there is no such map.
    /// </summary>
    public static DesktopOptions Read(ParseResult result)
    {
        // Held in a local because it feeds two properties, the path and the default for Frames:
        // "--screenshot a.png" gives 120, adding "--frames 5" gives 5, and neither option gives
        // null.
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
            DrawParts = result.GetValue(DrawParts),
            Quality = result.GetValue(Quality),
            Width = result.GetValue(Width),
            Height = result.GetValue(Height),
            Connect = result.GetValue(Connect),
            Nickname = result.GetValue(Nickname),
            HostLan = result.GetValue(HostLan),
            Server = result.GetValue(Server),
            Port = result.GetValue(Port),
            MaxRooms = result.GetValue(MaxRooms),
            MaxPlayers = result.GetValue(MaxPlayers),
            LogLevel = result.GetValue(LogLevel),
            ConfigPath = result.GetValue(Config),
            Cluster = result.GetValue(Cluster),
            Play = result.GetValue(Play) is { } play ? Sandlot.Game.Lobby.Vocabulary.SceneNames.FindMap(play) ?? play : null,
            NoAdverts = result.GetValue(NoAdverts),
            TouchControls = result.GetValue(TouchControls),
            DataFolder = result.GetValue(Data),
            Seed = result.GetValue(Seed),
            Bots = result.GetValue(Bots),
            BotSkill = result.GetValue(BotSkill),
            SpectrogramFolder = result.GetValue(Spectrograms),
        };
    }
}
