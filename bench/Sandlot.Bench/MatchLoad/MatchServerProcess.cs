using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Sandlot.Game.Platform;

namespace Sandlot.Bench.MatchLoad;

/// <summary>
/// The child process of <c>match-load</c> that runs the dedicated room server with its standard rules on
/// loopback, so its CPU time and memory are its own. Talks to the parent over standard input and output;
/// its warnings and errors go to standard error.
/// </summary>
internal static class MatchServerProcess
{
    public static int Run(int port)
    {
        var log = new ServerLog();
        using var host = new Sandlot.Net.Server.RoomServerHost(
            new Sandlot.Net.Server.RoomServerHostOptions
            {
                Port = port,
                GameVersion = GameInfo.Version,
                LogLevel = LogLevel.Warning,
            },
            log);
        host.Start();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"READY {host.Port}"));
        string? line;
        while ((line = Console.ReadLine()) is not null && line != "quit")
        {
            if (line == "stats")
            {
                using var process = Process.GetCurrentProcess();
                var stats = host.Stats;
                Console.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"STATS {process.TotalProcessorTime.TotalMilliseconds} {process.WorkingSet64} {GC.GetTotalMemory(false)} {stats.Kicks} {stats.Refusals} {stats.FramesReceived} {stats.BytesSent} {log.Warnings} {log.Errors}"));
            }
        }

        return 0;
    }

    /// <summary>Counts the server's warnings and errors and writes them to standard error.</summary>
    private sealed class ServerLog : ILogger
    {
        private int _warnings;
        private int _errors;

        public int Warnings => Volatile.Read(ref _warnings);

        public int Errors => Volatile.Read(ref _errors);

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }

            Interlocked.Increment(ref logLevel >= LogLevel.Error ? ref _errors : ref _warnings);
            Console.Error.WriteLine($"server {logLevel}: {formatter(state, exception)}");
        }
    }
}
