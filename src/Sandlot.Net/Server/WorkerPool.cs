namespace Sandlot.Net.Server;

/// <summary>
/// A few threads that share out one step of a poll (the rooms to handle, or the recipients to send
/// to): each takes a slice while the polling thread takes the first, then all meet again.
/// </summary>
internal sealed class WorkerPool : IDisposable
{
    private readonly Thread[] _threads;
    private readonly SemaphoreSlim[] _go;
    private readonly CountdownEvent _done;
    private Action<int, int>? _work;
    private int _count;
    private Exception? _failure;
    private volatile bool _stopping;

    /// <param name="workers">Threads besides the caller's.</param>
    public WorkerPool(int workers)
    {
        _threads = new Thread[workers];
        _go = new SemaphoreSlim[workers];
        _done = new CountdownEvent(workers);
        for (var i = 0; i < workers; i++)
        {
            _go[i] = new SemaphoreSlim(0);
            var slice = i + 1;
            _threads[i] = new Thread(() => Serve(slice)) { IsBackground = true, Name = $"Sandlot room server worker {slice}" };
            _threads[i].Start();
        }
    }

    /// <summary>Runs <paramref name="work"/>(from, to) over <paramref name="count"/> items in slices, one on this thread; returns when all are done.</summary>
    public void Run(int count, Action<int, int> work)
    {
        var slices = _threads.Length + 1;
        _work = work;
        _count = count;
        _done.Reset(_threads.Length);
        for (var i = 0; i < _go.Length; i++)
        {
            _go[i].Release();
        }

        try
        {
            work(0, count / slices);
        }
        finally
        {
            _done.Wait();
            _work = null;
        }

        // A fault on a sender thread surfaces on the room thread, whose loop logs it, rather than ending the process.
        if (Interlocked.Exchange(ref _failure, null) is { } failure)
        {
            throw new InvalidOperationException("A sender thread failed.", failure);
        }
    }

    public void Dispose()
    {
        _stopping = true;
        foreach (var go in _go)
        {
            go.Release();
        }

        foreach (var thread in _threads)
        {
            thread.Join();
        }

        foreach (var go in _go)
        {
            go.Dispose();
        }

        _done.Dispose();
    }

    private void Serve(int slice)
    {
        var slices = _threads.Length + 1;
        while (true)
        {
            _go[slice - 1].Wait();
            if (_stopping)
            {
                return;
            }

            try
            {
                var from = (int)((long)_count * slice / slices);
                var to = (int)((long)_count * (slice + 1) / slices);
                _work!(from, to);
            }
            catch (Exception exception)
            {
                Interlocked.CompareExchange(ref _failure, exception, null);
            }
            finally
            {
                _done.Signal();
            }
        }
    }
}
