using System.Text;

namespace Sandlot.Desktop.Logging;

/// <summary>
/// A log file with a size cap: when a line would take <c>sandlot.log</c> past it, the file becomes
/// <c>sandlot.1.log</c> (the older ones move up by one, the oldest kept is dropped) and a new one starts.
/// </summary>
internal sealed class RollingLogFile : IDisposable
{
    private readonly Lock _gate = new();
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly int _keep;
    private FileStream? _stream;
    private long _length;

    public RollingLogFile(string path, long maxBytes = 1024 * 1024, int keep = 3)
    {
        _path = path;
        _maxBytes = maxBytes;
        _keep = keep;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Open();
    }

    public string FilePath => _path;

    /// <summary>The name of the n-th older file (1 is the newest of them).</summary>
    public static string Older(string path, int n) =>
        Path.Combine(Path.GetDirectoryName(path) ?? string.Empty, $"{Path.GetFileNameWithoutExtension(path)}.{n}{Path.GetExtension(path)}");

    public void WriteLine(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line + Environment.NewLine);
        lock (_gate)
        {
            if (_stream == null)
            {
                return;
            }

            if (_length > 0 && _length + bytes.Length > _maxBytes)
            {
                Roll();
            }

            _stream.Write(bytes);
            _stream.Flush();
            _length += bytes.Length;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stream?.Dispose();
            _stream = null;
        }
    }

    private void Open()
    {
        _stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _length = _stream.Length;
    }

    private void Roll()
    {
        _stream!.Dispose();
        try
        {
            File.Delete(Older(_path, _keep));
            for (var n = _keep - 1; n >= 1; n--)
            {
                if (File.Exists(Older(_path, n)))
                {
                    File.Move(Older(_path, n), Older(_path, n + 1), overwrite: true);
                }
            }

            File.Move(_path, Older(_path, 1), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another copy may hold the old file; keep writing to the current one rather than lose lines.
        }

        Open();
    }
}
