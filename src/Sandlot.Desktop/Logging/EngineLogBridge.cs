using Microsoft.Extensions.Logging;
using Sandlot.Engine.Diagnostics;
using EngineLevel = Sandlot.Engine.Diagnostics.LogLevel;

namespace Sandlot.Desktop.Logging;

/// <summary>
/// The world's log as one more source of the program's logging pipeline: the engine knows no clock, so its lines
/// get their time stamp here, on the desktop side. Colour markup is for the screen and is stripped.
/// </summary>
internal sealed class EngineLogBridge(ILogger logger) : ILogSink
{
    public void Write(EngineLevel level, string message)
    {
        var mapped = level switch
        {
            EngineLevel.Debug => Microsoft.Extensions.Logging.LogLevel.Debug,
            EngineLevel.Warning => Microsoft.Extensions.Logging.LogLevel.Warning,
            EngineLevel.Error => Microsoft.Extensions.Logging.LogLevel.Error,
            _ => Microsoft.Extensions.Logging.LogLevel.Information,
        };
        if (logger.IsEnabled(mapped))
        {
#pragma warning disable CA2254 // The engine's lines are already text; there is no template to keep.
            logger.Log(mapped, RichTextMarkup.Strip(message));
#pragma warning restore CA2254
        }
    }
}
