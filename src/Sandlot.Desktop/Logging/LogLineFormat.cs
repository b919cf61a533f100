using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Sandlot.Desktop.Logging;

/// <summary>
/// One line per entry, the same in the file and on the console:
/// <c>2026-12-25 10:51:55.123 warn  Sandlot.Server[Kicked]: Disconnecting connection 4 ...</c>.
/// The event is shown by its name; a numeric id is shown only for an event that has no name.
/// </summary>
internal static class LogLineFormat
{
    public static string Level(LogLevel level) => level switch
    {
        LogLevel.Trace => "trace",
        LogLevel.Debug => "debug",
        LogLevel.Information => "info ",
        LogLevel.Warning => "warn ",
        LogLevel.Error => "error",
        LogLevel.Critical => "crit ",
        _ => "     ",
    };

    public static void Append(StringBuilder line, DateTimeOffset time, LogLevel level, string category, EventId eventId, string message, Exception? exception)
    {
        line.Append(time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
        line.Append(' ').Append(Level(level)).Append(' ').Append(category);
        if (!string.IsNullOrEmpty(eventId.Name))
        {
            line.Append('[').Append(eventId.Name).Append(']');
        }
        else if (eventId.Id != 0)
        {
            line.Append('[').Append(eventId.Id.ToString(CultureInfo.InvariantCulture)).Append(']');
        }

        line.Append(": ").Append(message.ReplaceLineEndings(Environment.NewLine + "    "));
        if (exception != null)
        {
            // Only faults of ours carry an exception; expected conditions are logged as plain lines by their callers.
            line.Append(Environment.NewLine).Append("    ").Append(exception.ToString().ReplaceLineEndings(Environment.NewLine + "    "));
        }
    }
}
