/*
 * Renders a log entry as console text: the entry's own formatter makes the message, LogLineFormat
 * adds the time, level and category, and the result goes out in one WriteLine.
 */
using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Logging.Console;

namespace Sandlot.Desktop.Logging;

/// <summary>The console's lines in the same shape as the file's (<see cref="LogLineFormat"/>).</summary>
internal sealed class LineConsoleFormatter(TimeProvider clock) : ConsoleFormatter(FormatterName)
{
    /// <summary>
    /// DesktopLogging.Create puts this value in the console's FormatterName option, which is how
    /// the console finds this formatter.
    /// </summary>
    public const string FormatterName = "sandlot";

    public override void Write<TState>(in LogEntry<TState> logEntry, IExternalScopeProvider? scopeProvider, TextWriter textWriter)
    {
        var message = logEntry.Formatter(logEntry.State, logEntry.Exception);
        var line = new StringBuilder(128);
        LogLineFormat.Append(line, clock.GetLocalNow(), logEntry.LogLevel, logEntry.Category, logEntry.EventId, message, logEntry.Exception);
        textWriter.WriteLine(line.ToString());
    }
}
