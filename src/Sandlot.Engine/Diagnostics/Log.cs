namespace Sandlot.Engine.Diagnostics;

/// <summary>
/// The world's debug log. Messages are passed on exactly as written, rich-text colour markup included;
/// a sink that shows plain text strips it itself.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = [];

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        for (var i = 0; i < _sinks.Count; i++)
        {
            try
            {
                _sinks[i].Write(level, message);
            }
            catch (Exception exception) when (exception is IOException or ObjectDisposedException)
            {
                // A sink that cannot write (a full disk, a closed pipe or writer) must not take the game down.
            }
        }
    }
}
