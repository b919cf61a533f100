using LiteNetLib;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Sandlot.Desktop.Logging;

/// <summary>
/// The program's one logging pipeline: the game's world log, the embedded or dedicated room server and the UDP
/// library all write through it, to the console and to a rolling <c>sandlot.log</c> in the data folder
/// (1 MiB, three older files kept).
/// </summary>
internal static class DesktopLogging
{
    public const string FileName = "sandlot.log";

    /// <summary>The log of a copy that found the data folder taken by another one.</summary>
    public const string SecondCopyFileName = "sandlot-second.log";

    public static ILoggerFactory Create(LogLevel minimum, string? folder, bool console, string fileName = FileName)
    {
        var clock = TimeProvider.System;
        RollingLogFile? file = null;
        string? problem = null;
        if (folder != null)
        {
            try
            {
                file = new RollingLogFile(Path.Combine(folder, fileName));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"No log file in \"{folder}\": {e.Message}";
            }
        }

        var factory = LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(minimum);
            if (console)
            {
                builder.AddConsole(options => options.FormatterName = LineConsoleFormatter.FormatterName);
                builder.Services.AddSingleton<ConsoleFormatter>(new LineConsoleFormatter(clock));
            }

            if (file != null)
            {
                builder.AddProvider(new RollingFileLoggerProvider(file, clock));
            }
        });
        NetDebug.Logger = new LiteNetLogBridge(factory.CreateLogger("LiteNetLib"));
        if (problem != null)
        {
#pragma warning disable CA2254
            factory.CreateLogger("Sandlot").LogWarning(problem);
#pragma warning restore CA2254
        }

        return factory;
    }
}
