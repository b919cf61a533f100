/*
 * Wraps another logger and drops lines below a minimum level before they reach it, while scopes
 * pass straight through.
 */
using Microsoft.Extensions.Logging;

namespace Sandlot.Net.Server;

/// <summary>Passes on only lines at or above a level.</summary>
internal sealed class LevelFilterLogger : ILogger
{
    private readonly ILogger _inner;
    private readonly LogLevel _minimum;

    public LevelFilterLogger(ILogger inner, LogLevel minimum)
    {
        _inner = inner;
        _minimum = minimum;
    }

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => _inner.BeginScope(state);

    /// <summary>
    /// Both must agree: with a minimum of Warning, an Information line is refused even when the
    /// inner logger would take it.
    /// </summary>
    public bool IsEnabled(LogLevel logLevel) => logLevel >= _minimum && _inner.IsEnabled(logLevel);

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (IsEnabled(logLevel))
        {
            _inner.Log(logLevel, eventId, state, exception, formatter);
        }
    }
}
