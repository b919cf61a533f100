namespace Sandlot.Net.Server;

/// <summary>
/// A few threads that share out one step of a poll (the rooms to handle, or the recipients to send
/// to). The step is cut into more slices than there are threads; the polling thread takes slices too
/// and waits only for slices a worker has actually started, so a worker the system has not woken yet
/// (a busy machine) never holds the poll up: the polling thread does its share instead.
/// </summary>
internal sealed class WorkerPool : IDisposable
{
    private const int SlicesPerThread = 4;

    private readonly Thread[] _threads;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly object _gate = new();
    private Action<int, int>? _work;
    private int _count;
    private int _slices;
    private int _nextSlice;
    private int _inFlight;
    private Exception? _failure;
    private volatile bool _stopping;

    /// <param name="workers">Threads besides the caller's.</param>
    public WorkerPool(int workers)
    {
        _threads = new Thread[workers];
        for (var i = 0; i < workers; i++)
        {
            _threads[i] = new Thread(Serve) { IsBackground = true, Name = $"Sandlot room server worker {i + 1}" };
            _threads[i].Start();
        }
    }

    /// <summary>Runs <paramref name="work"/>(from, to) over <paramref name="count"/> items in slices; returns when all are done.</summary>
    public void Run(int count, Action<int, int> work)
    {
        lock (_gate)
        {
            _work = work;
            _count = count;
            _slices = Math.Min(count, (_threads.Length + 1) * SlicesPerThread);
            _nextSlice = 0;
            _inFlight = 0;
        }

        _wake.Release(_threads.Length);
        try
        {
            while (TryClaim(out var from, out var to, out var claimed))
            {
                try
                {
                    claimed(from, to);
                }
                finally
                {
                    Finish();
                }
            }
        }
        finally
        {
            lock (_gate)
            {
                while (_inFlight > 0)
                {
                    Monitor.Wait(_gate);
                }

                _work = null;
            }
        }

        // A fault on a worker surfaces on the polling thread, whose loop logs it, rather than ending the process.
        if (Interlocked.Exchange(ref _failure, null) is { } failure)
        {
            throw new InvalidOperationException("A room server worker failed.", failure);
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _wake.Release(_threads.Length);
        foreach (var thread in _threads)
        {
            thread.Join();
        }

        _wake.Dispose();
    }

    private bool TryClaim(out int from, out int to, out Action<int, int> work)
    {
        lock (_gate)
        {
            if (_work is null || _nextSlice >= _slices)
            {
                from = to = 0;
                work = null!;
                return false;
            }

            var slice = _nextSlice++;
            from = (int)((long)_count * slice / _slices);
            to = (int)((long)_count * (slice + 1) / _slices);
            work = _work;
            _inFlight++;
            return true;
        }
    }

    private void Finish()
    {
        lock (_gate)
        {
            if (--_inFlight == 0)
            {
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void Serve()
    {
        while (true)
        {
            _wake.Wait();
            if (_stopping)
            {
                return;
            }

            // Woken late, a worker finds the step done and goes back to sleep.
            while (TryClaim(out var from, out var to, out var work))
            {
                try
                {
                    work(from, to);
                }
                catch (Exception exception)
                {
                    Interlocked.CompareExchange(ref _failure, exception, null);
                }
                finally
                {
                    Finish();
                }
            }
        }
    }
}
