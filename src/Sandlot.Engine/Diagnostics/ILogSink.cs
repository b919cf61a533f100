namespace Sandlot.Engine.Diagnostics;

/// <summary>Receives every line written to a world's log.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
