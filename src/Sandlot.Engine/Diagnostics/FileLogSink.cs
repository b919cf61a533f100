namespace Sandlot.Engine.Diagnostics;

/// <summary>Appends every line to a file, markup kept, so a log can be read back exactly.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly TextWriterLogSink _inner;

    public FileLogSink(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        _writer = new StreamWriter(path, append: true);
        _inner = new TextWriterLogSink(_writer, stripMarkup: false);
    }

    public void Write(LogLevel level, string message) => _inner.Write(level, message);

    public void Dispose() => _writer.Dispose();
}
