using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Sandlot.Engine.Networking;
using Sandlot.Game;

namespace Sandlot.Desktop.Backend;

/// <summary>The room service on its own, without a window: it logs to the console and stops cleanly on Ctrl+C or SIGTERM.</summary>
internal static class DedicatedServer
{
    public static int Run(DesktopOptions options)
    {
        var level = options.LogLevel != null && Enum.TryParse<LogLevel>(options.LogLevel, ignoreCase: true, out var parsed) ? parsed : LogLevel.Information;
        using var loggers = LoggerFactory.Create(builder => builder.SetMinimumLevel(level).AddSimpleConsole(console =>
        {
            console.SingleLine = true;
            console.TimestampFormat = "HH:mm:ss ";
        }));
        var logger = loggers.CreateLogger("Sandlot.Server");
        var defaults = new DedicatedServerSettings();
        var settings = new DedicatedServerSettings
        {
            Port = options.Port ?? defaults.Port,
            GameVersion = GameInfo.Version,
            MaxRooms = options.MaxRooms ?? defaults.MaxRooms,
            MaxPlayers = options.MaxPlayers ?? defaults.MaxPlayers,
            LogLevel = level,
        };

        using var stop = new ManualResetEventSlim();
        void OnStopSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Set();
        }

        // Ctrl+C in a terminal, and SIGTERM from kill, a service manager or a container runtime, both stop cleanly.
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        try
        {
            using var host = ServerHosting.StartDedicated(settings, logger);
            using var bots = options.Bots > 0
                ? new Bots.BotHost(NetworkSettings.Loopback, settings.Port, new Game.Bots.BotSupervisorOptions
                {
                    FillTo = options.Bots.Value,
                    Skill = Game.Bots.BotSkillProfile.Parse(options.BotSkill) ?? Game.Bots.BotSkill.Normal,
                })
                : null;
            Console.WriteLine($"Sandlot room server {GameInfo.Version} on UDP port {settings.Port}; press Ctrl+C to stop.");
            stop.Wait();
            Console.WriteLine("Stopping: telling every player goodbye.");
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or InvalidOperationException)
        {
            Console.Error.WriteLine($"error: the room server could not start on port {settings.Port}: {e.Message}");
            return DesktopHost.ExitNoWindow;
        }
        return DesktopHost.ExitOk;
    }
}
