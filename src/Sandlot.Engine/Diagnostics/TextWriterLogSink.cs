namespace Sandlot.Engine.Diagnostics;

/// <summary>Writes lines to a text writer (the console, a file), with the level in front of warnings and errors.</summary>
public sealed class TextWriterLogSink(TextWriter writer, bool stripMarkup = true) : ILogSink
{
    private readonly Lock _gate = new();

    public void Write(LogLevel level, string message)
    {
        var text = stripMarkup ? RichTextMarkup.Strip(message) : message;
        lock (_gate)
        {
            switch (level)
            {
                case LogLevel.Warning:
                    writer.WriteLine("warning: " + text);
                    break;
                case LogLevel.Error:
                    writer.WriteLine("error: " + text);
                    break;
                default:
                    writer.WriteLine(text);
                    break;
            }

            writer.Flush();
        }
    }
}
