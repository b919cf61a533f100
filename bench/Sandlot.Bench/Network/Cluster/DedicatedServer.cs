using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Sandlot.Bench.Network.Cluster;

/// <summary>
/// The real dedicated server (<c>Sandlot.Desktop --server</c>) in a child process, in a cluster when a Redis is
/// given. Its console is the operator's: the harness types commands on its standard input and reads the answers.
/// </summary>
internal sealed class DedicatedServer : IDisposable
{
    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = [];
    private readonly string _data;

    /// <param name="cores">The processor numbers the server may run on (through <c>taskset</c>); empty: any.</param>
    public DedicatedServer(string serverDll, int port, string? redisUrl, IReadOnlyList<int> cores)
    {
        Port = port;
        _data = Path.Combine(Path.GetTempPath(), "sandlot-cluster-load-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_data);
        var start = new ProcessStartInfo(cores.Count > 0 ? "taskset" : "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,

            // No server.json of the caller's folder applies.
            WorkingDirectory = _data,
        };
        if (cores.Count > 0)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(string.Join(',', cores));
            start.ArgumentList.Add("dotnet");
        }

        start.ArgumentList.Add(serverDll);
        foreach (var argument in new[] { "--server", "--port", port.ToString(CultureInfo.InvariantCulture), "--log-level", "warning", "--data", _data })
        {
            start.ArgumentList.Add(argument);
        }

        if (redisUrl is not null)
        {
            start.ArgumentList.Add("--cluster");
            start.ArgumentList.Add(redisUrl);
        }

        // On loopback the other processes send players to 127.0.0.1, not to the machine's network address.
        start.Environment["SANDLOT_SERVER_PUBLICADDRESS"] = "127.0.0.1";
        start.Environment["SANDLOT_SERVER_STATUSINTERVALSECONDS"] = "0";
        _process = Process.Start(start) ?? throw new InvalidOperationException("the dedicated server did not start");
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                _lines.Add(line);
            }
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                Console.Error.WriteLine($"  [server :{port}] {line}");
            }
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();

        // The console answers once the server runs.
        if (!Command("rooms", TimeSpan.FromSeconds(60)).Any(l => l.Contains("room", StringComparison.Ordinal)))
        {
            throw new InvalidOperationException($"the dedicated server on port {port} did not answer its console");
        }
    }

    public int Port { get; }


    /// <summary>CPU time of the process so far, in milliseconds.</summary>
    public double CpuMs
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime.TotalMilliseconds;
        }
    }

    /// <summary>Types a console command and gathers its answer: the lines that arrive until the console is quiet for a moment.</summary>
    public List<string> Command(string command, TimeSpan? wait = null)
    {
        while (_lines.TryTake(out _))
        {
        }

        _process.StandardInput.WriteLine(command);
        var answer = new List<string>();
        if (_lines.TryTake(out var first, wait ?? TimeSpan.FromSeconds(10)))
        {
            answer.Add(first);
            while (_lines.TryTake(out var more, TimeSpan.FromMilliseconds(200)))
            {
                answer.Add(more);
            }
        }

        return answer;
    }

    public void Dispose()
    {
        try
        {
            _process.StandardInput.WriteLine("stop");
            if (!_process.WaitForExit(10_000))
            {
                _process.Kill();
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            // It ended already.
        }

        _process.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
            // A log file still held; the folder is in the temporary folder anyway.
        }
    }
}
