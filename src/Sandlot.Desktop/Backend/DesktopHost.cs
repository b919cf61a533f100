/*
 * Runs the windowed game from checked options to a process exit code. Run first deals with the
 * cases that need no window, then builds and fills the world, opens the window and hands over to
 * Loop, which creates the sound device, renderer and UI and repeats the frame until the window
 * closes, the frame limit is reached or the world asks to quit. The order matters: the renderer
 * needs the open window, and it and the sound device are disposed as Loop returns, before Run
 * closes that window. Report prints the figures for --stats while the renderer still exists.
 */
using System.Diagnostics;
using Raylib_cs;
using Sandlot.Desktop.Logging;
using Sandlot.Desktop.Sample;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Input;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Storage;
using Sandlot.Game.AppExtras;
using Sandlot.Net.Hosting;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// The program's window and main loop. Each frame: fullscreen keys, <see cref="World.Frame"/>, the GUI pass, sound,
/// then the 3D pass, the UI, an optional screenshot, and the swap. A window that cannot open ends the program with
/// exit code 3 and a message; a missing sound device only means silence.
/// </summary>
internal static class DesktopHost
{
    public const int ExitOk = 0;
    /// <summary>
    /// Shared by refused options, an unusable input script and a screenshot that could not be
    /// written.
    /// </summary>
    public const int ExitBadInput = 2;
    public const int ExitNoWindow = 3;

    /// <summary>The smallest window: every screen of the game lays out without overlap from here up.</summary>
    public const int MinWidth = 960;
    public const int MinHeight = 540;
    /// <summary>
    /// The step of an unattended run, whatever the real speed: 120 frames advance the world by 2
    /// seconds.
    /// </summary>
    private const float FixedFrameTime = 1f / 60f;
    /// <summary>
    /// Frames left out of the figures at the start and after each change of scene name.
    /// </summary>
    private const int WarmUpFrames = 30;

    public static int Run(DesktopOptions options)
    {
        // Comes before everything else, so this export needs no display and takes no lock on the
        // data folder.
        if (options.SpectrogramFolder != null)
        {
            return Spectrograms.Write(options.SpectrogramFolder);
        }

        ScriptedInput? script = null;
        if (options.ScriptPath != null)
        {
            try
            {
                script = ScriptedInput.Parse(File.ReadAllText(options.ScriptPath));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"error: cannot use input script \"{options.ScriptPath}\": {e.Message}");
                return ExitBadInput;
            }
        }

        // Either variable is enough to go on. Testing here ends the run before the data folder is
        // locked or a world is built.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("error: cannot open a window: no display is set (set DISPLAY, or run under xvfb-run -a)");
            return ExitNoWindow;
        }

        // A sample run leaves the player's data alone: the lock, log folder, store path and key
        // map path below are all null for it.
        var sample = options.Sample || options.Stress;
        var dataFolder = GameBoot.DataFolder(options);
        // Null for a sample run or when the lock could not be taken; using accepts null. Otherwise
        // it is held until Run returns, so the final FlushAll still happens under the lock.
        using var folderLock = sample ? null : DataFolderLock.TryTake(dataFolder);
        // A copy without the lock logs under a second name, so it does not write to the first
        // copy's log file.
        using var loggers = DesktopLogging.Create(
            Microsoft.Extensions.Logging.LogLevel.Information,
            sample ? null : dataFolder,
            console: true,
            folderLock != null ? DesktopLogging.FileName : DesktopLogging.SecondCopyFileName);
        var world = new World(new WorldOptions
        {
            Name = "desktop",
            Seed = options.Seed ?? (ulong)Environment.TickCount64,
            StorePath = sample ? null : Path.Combine(dataFolder, "store.json"),
            LogSinks = [new EngineLogBridge(loggers.CreateLogger("Sandlot.Game"))],
        });
        world.Physics.Multithreaded = true;
        // The program is where the real network is chosen: UDP, hosted here or joined.
        world.Network.ServiceNetwork = UdpRoomServiceNetwork.Default;
        if (script != null)
        {
            world.Input.Sources.Add(script);
        }

        // The pattern tests for null only, so level 0 counts as given; without the option the
        // level is left as it is.
        if (options.Quality is { } quality)
        {
            world.Rendering.Quality.SetLevel(quality);
            QualityChoice.FixByProgram(world);
        }

        SystemLinks.Install(world);

        if (sample)
        {
            SampleScene.Build(world, options.Stress);
        }
        else
        {
            // The game still starts without the lock, but is told that it does not own the folder.
            GameBoot.Install(world, options, dataFolder, ownsDataFolder: folderLock != null);
        }


        // Raylib reads the config flags when it creates the window, so they must be set before
        // InitWindow.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (!options.NoVsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Sandlot");
        // InitWindow returns nothing, so failure shows only by asking afterwards.
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("error: the window could not be opened (no usable display or graphics driver)");
            return ExitNoWindow;
        }

        try
        {
            return Loop(world, options, sample ? null : Path.Combine(dataFolder, Input.KeyMapFile.FileName));
        }
        finally
        {
            // Runs even when Loop throws. By now Loop has disposed the renderer, whose GL
            // resources need the context that CloseWindow destroys. The flush comes last, so file
            // writes queued during shutdown are written too.
            world.Network.Dispose();
            Raylib.CloseWindow();
            BackgroundFileWriter.FlushAll();
        }
    }

    private static int Loop(World world, DesktopOptions options, string? keysPath)
    {
        // Raylib closes the window on Escape by default; with no exit key, Escape is left to the
        // game.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        var unattended = options.Frames != null;
        // Zero means no cap. Otherwise the cap follows the monitor but never drops below 30, which
        // also covers a reported rate of 0, as that would lift the cap.
        Raylib.SetTargetFPS(unattended || options.NoVsync ? 0 : Math.Max(30, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())));

        using var audio = DesktopAudio.Open(world);
        world.Audio.HasDevice = audio.IsOpen;
        // Declared after audio, so it is disposed first; both go before Run closes the window.
        using var renderer = new SceneRenderer { DrawPartTriangles = options.DrawParts ?? SceneRenderer.DefaultDrawPartTriangles };
        if (!renderer.ShadersValid)
        {
            world.Log.Warning("A shader did not compile; shading and shadows are off");
        }

        // Must come before any other DesktopUi call: the first call for a world creates its UI
        // state, and Input or Draw would create it without the key map path, which a later Attach
        // could not change.
        DesktopUi.Attach(world, keysPath);
        var settings = new SettingsApplier(world, DesktopUi.Input(world), options);
        var timings = new PassTimings { Enabled = options.Stats };
        var frame = 0;
        var clock = Stopwatch.StartNew();
        var measured = TimeSpan.Zero;
        var exitCode = ExitOk;
        // The frame number at which the figures next restart.
        var resetAt = WarmUpFrames;
        var scene = world.ActiveSceneName;
        while (!Raylib.WindowShouldClose())
        {
            if (FullscreenKeyPressed())
            {
                settings.ToggleFullscreen();
            }

            settings.Apply();
            // The fixed step makes an unattended run advance equally on slow and fast machines.
            var deltaTime = unattended ? FixedFrameTime : Raylib.GetFrameTime();
            // Read again each frame because the window can be resized, and before World.Frame so
            // the game works with the current size.
            world.Rendering.ScreenWidth = Raylib.GetScreenWidth();
            world.Rendering.ScreenHeight = Raylib.GetScreenHeight();
            // The figures start afresh a little after each scene load, so they show the scene, not its loading.
            if (world.ActiveSceneName != scene)
            {
                // A change seen at frame 200 moves the restart to 230; another before then moves
                // it again.
                scene = world.ActiveSceneName;
                resetAt = frame + WarmUpFrames;
            }

            // Timings and clock must restart together, as Report divides one by the other. With no
            // scene change, a 120-frame run is measured from frame 30 on; a run that ends sooner
            // keeps its figures from the start.
            if (frame == resetAt)
            {
                timings.Reset();
                measured = clock.Elapsed;
            }

            timings.Begin();
            world.Frame(deltaTime);
            audio.Pump(world, deltaTime);
            timings.Lap(0);

            Raylib.BeginDrawing();
            renderer.Draw(world, timings);
            DesktopUi.Draw(world, world.Rendering.ScreenWidth, world.Rendering.ScreenHeight);
            timings.Lap(5);
            frame++;
            // The counter was just raised, so it holds the frames drawn including this one: with
            // --frames 1 the first pass is the last.
            var last = options.Frames is { } frames && frame >= frames;
            // Taken before EndDrawing, because the back buffer's contents are not dependable after
            // the swap. A failure only changes the exit code; the frame still finishes.
            if (last && options.ScreenshotPath != null && !Screenshot.Write(options.ScreenshotPath))
            {
                exitCode = ExitBadInput;
            }

            Raylib.EndDrawing();
            timings.Lap(6);
            timings.EndFrame();
            // Tested after the swap, so the last frame is shown and timed in full.
            if (last || world.IsQuitRequested)
            {
                break;
            }
        }

        if (options.Stats)
        {
            Report(timings, clock.Elapsed - measured, renderer, world);
        }

        return exitCode;
    }

    private static bool FullscreenKeyPressed()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // IsKeyPressed is true only in the frame the key goes down, so holding it toggles once.
        // Enter alone stays free for the game.
        return Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter));
    }

    /// <summary>
    /// The elapsed time must cover the same frames as the timings; Loop subtracts the clock reading
    /// of the last restart for that.
    /// </summary>
    private static void Report(PassTimings timings, TimeSpan elapsed, SceneRenderer renderer, World world)
    {
        // The floor of a microsecond avoids dividing by zero. For example, 90 frames in 1.5 s give
        // 60.0 fps and 16.67 ms a frame.
        var fps = timings.Frames / Math.Max(elapsed.TotalSeconds, 1e-6);
        Console.WriteLine($"frames {timings.Frames}, {fps:0.0} fps, {1000.0 / Math.Max(fps, 1e-6):0.00} ms a frame; frame time median {timings.FramePercentile(0.5):0.00} ms, 95th percentile {timings.FramePercentile(0.95):0.00} ms, worst {timings.FramePercentile(1.0):0.00} ms");
        // At least 1, so the averages below stay finite when no frame was counted.
        var frames = Math.Max(timings.Frames, 1);
        Console.WriteLine($"allocated per frame: main thread {timings.AllocatedBytes / (double)frames:0.0} B ({timings.AllocatingFrames} of {timings.Frames} frames allocate), whole process {timings.ProcessAllocatedBytes / (double)frames:0.0} B");
        for (var i = 0; i < PassTimings.Names.Length; i++)
        {
            Console.WriteLine($"  {PassTimings.Names[i],-8} {timings.Average(i),7:0.00} ms {timings.AverageBytes(i),8:0.0} B");
        }

        // Summed over the effects present now, at exit, and not averaged over the run.
        var particles = 0;
        for (var i = 0; i < world.Rendering.ParticleEffects.Count; i++)
        {
            particles += world.Rendering.ParticleEffects[i].ParticleCount;
        }

        Console.WriteLine($"  renderers {world.Rendering.MeshRenderers.Count}, static chunks drawn {renderer.ChunkDraws}, instanced draws {renderer.InstanceDraws} of {renderer.InstancesDrawn} meshes, triangles {renderer.TrianglesDrawn}, static shadow redraws {renderer.StaticShadowRedraws}, shadow texels refreshed {renderer.ShadowTexelsCopied} (one rectangle round the casters: {renderer.ShadowTexelsInBoundingRect}){(renderer.ShadowCompare ? string.Empty : ", shadows filtered in the shader")}, particles {particles}, quality {world.Rendering.Quality.Names[world.Rendering.Quality.Level]}");
    }
}
