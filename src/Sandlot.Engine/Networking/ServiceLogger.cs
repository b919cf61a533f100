using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using EngineLevel = Sandlot.Engine.Diagnostics.LogLevel;
using ServiceLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Sandlot.Engine.Networking;

/// <summary>
/// Passes the room service's log lines to a world's log. Lines written on another thread (an embedded
/// server's) wait in a queue until the world drains them on its own thread.
/// </summary>
internal sealed class ServiceLogger(string prefix, EngineLevel minimum, bool queued) : ILogger
{
    private readonly ConcurrentQueue<(EngineLevel Level, string Message)> _queue = new();

    public Diagnostics.Log? Target { get; set; }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(ServiceLevel logLevel) => logLevel != ServiceLevel.None && Map(logLevel) >= minimum;

    public void Log<TState>(ServiceLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel))
        {
            return;
        }

        var message = prefix + formatter(state, exception);
        if (exception is not null)
        {
            message += Environment.NewLine + exception;
        }

        if (queued || Target is null)
        {
            _queue.Enqueue((Map(logLevel), message));
        }
        else
        {
            Target.Write(Map(logLevel), message);
        }
    }

    /// <summary>Writes the queued lines to the target; call on the world's thread.</summary>
    public void Drain()
    {
        if (Target is null)
        {
            return;
        }

        while (_queue.TryDequeue(out var line))
        {
            Target.Write(line.Level, line.Message);
        }
    }

    private static EngineLevel Map(ServiceLevel level) => level switch
    {
        ServiceLevel.Warning => EngineLevel.Warning,
        ServiceLevel.Error or ServiceLevel.Critical => EngineLevel.Error,
        _ => EngineLevel.Info,
    };
}
