using LiteNetLib;
using Microsoft.Extensions.Logging;

namespace Sandlot.Desktop.Logging;

/// <summary>
/// The UDP library's own messages, at debug level and on one line each. Its loudest one, a failed bind, is what
/// a second copy of the game meets when it joins the first copy's service, which the game reports itself.
/// </summary>
internal sealed class LiteNetLogBridge(ILogger logger) : INetLogger
{
    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (!logger.IsEnabled(Microsoft.Extensions.Logging.LogLevel.Debug))
        {
            return;
        }

        var text = args.Length > 0 ? string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args) : str;
        var firstLine = text.AsSpan();
        var end = firstLine.IndexOfAny('\r', '\n');
        if (end >= 0)
        {
            firstLine = firstLine[..end];
        }

#pragma warning disable CA2254 // The library's lines are already text.
        logger.LogDebug($"{level}: {firstLine}");
#pragma warning restore CA2254
    }
}
