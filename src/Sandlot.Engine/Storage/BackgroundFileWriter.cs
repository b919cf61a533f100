using System.Collections.Concurrent;
using Sandlot.Engine.Diagnostics;

namespace Sandlot.Engine.Storage;

/// <summary>
/// Saves a file off the caller's thread. Each save hands over the whole new content; while one write is on the
/// disk, later saves replace each other, so a burst (a nickname typed key by key) costs one or two writes and the
/// frame loop never waits for the disk. One writer per file in the process, so two stores on one path do not race.
/// </summary>
public sealed class BackgroundFileWriter
{
    private static readonly ConcurrentDictionary<string, BackgroundFileWriter> s_writers = new(StringComparer.Ordinal);

    private readonly Lock _gate = new();
    private byte[]? _pending;
    private Log? _pendingLog;
    private Task _worker = Task.CompletedTask;
    private bool _running;

    private BackgroundFileWriter(string path) => FilePath = path;

    public string FilePath { get; }

    /// <summary>The writer of this file, shared by everything in the process that saves it.</summary>
    public static BackgroundFileWriter For(string path) => s_writers.GetOrAdd(Path.GetFullPath(path), static p => new BackgroundFileWriter(p));

    /// <summary>Queues the content; a failure is written to <paramref name="log"/> from the writing thread.</summary>
    public void Save(byte[] content, Log log)
    {
        lock (_gate)
        {
            _pending = content;
            _pendingLog = log;
            if (!_running)
            {
                _running = true;
                _worker = Task.Run(Drain);
            }
        }
    }

    /// <summary>Waits until every file of the process is written (at exit).</summary>
    public static void FlushAll()
    {
        foreach (var writer in s_writers.Values)
        {
            writer.Flush();
        }
    }

    /// <summary>Waits until everything queued is on the disk (at exit, and before the file is read again).</summary>
    public void Flush()
    {
        while (true)
        {
            Task worker;
            lock (_gate)
            {
                if (!_running)
                {
                    return;
                }

                worker = _worker;
            }

            worker.Wait();
        }
    }

    private void Drain()
    {
        while (true)
        {
            byte[] content;
            Log log;
            lock (_gate)
            {
                if (_pending == null)
                {
                    _running = false;
                    return;
                }

                content = _pending;
                log = _pendingLog!;
                _pending = null;
                _pendingLog = null;
            }

            try
            {
                AtomicFile.Write(FilePath, content);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                log.Error($"\"{FilePath}\" could not be saved: {exception.Message}");
            }
        }
    }
}
