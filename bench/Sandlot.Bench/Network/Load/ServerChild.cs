/*
 * Starts this program again as a server and talks to it in lines over redirected standard input
 * and output. The constructor blocks until the child reports READY and its port; after that, stats
 * is answered by one line, while reset and quit are sent without reading a reply. Replies are
 * matched to requests by order alone, so calls must not overlap, and Dispose ends the child.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Sandlot.Bench.Network.Load;

/// <summary>The parent's handle on a server child process.</summary>
internal sealed class ServerChild : ILoadServers, IDisposable
{
    private readonly Process _process;

    public ServerChild(string mode, int port, int flushMs, int busyFlushMs, bool transportThreads, int transportSockets, int? workerThreads, bool nativeSockets, bool bareLight)
    {
        var path = Environment.ProcessPath!;
        var start = new ProcessStartInfo(path)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Under the dotnet host the process path is the host itself, so the entry assembly must
        // come first in the arguments.
        if (Path.GetFileNameWithoutExtension(path) == "dotnet")
        {
            start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        }

        foreach (var argument in new[] { "net-load", "--serve", mode, "--port", port.ToString(CultureInfo.InvariantCulture), "--flush-ms", flushMs.ToString(CultureInfo.InvariantCulture), "--busy-flush-ms", busyFlushMs.ToString(CultureInfo.InvariantCulture), "--transport-threads", transportThreads.ToString(), "--transport-sockets", transportSockets.ToString(CultureInfo.InvariantCulture), "--native-sockets", nativeSockets.ToString(), "--bare-light", bareLight.ToString() })
        {
            start.ArgumentList.Add(argument);
        }

        // Left out when null, so the child keeps its own default.
        if (workerThreads is { } threads)
        {
            start.ArgumentList.Add("--worker-threads");
            start.ArgumentList.Add(threads.ToString(CultureInfo.InvariantCulture));
        }

        _process = Process.Start(start)!;
        var ready = _process.StandardOutput.ReadLine()?.Split(' ');
        // The line must be exactly two words, such as READY 9050, which gives Port 9050. A child
        // that exits without writing yields null and lands here too.
        if (ready is not ["READY", var bound])
        {
            throw new InvalidOperationException($"server {mode} did not start");
        }

        Port = int.Parse(bound, CultureInfo.InvariantCulture);
    }

    /// <summary>The port the server bound: the one asked for, or one the system picked for 0.</summary>
    public int Port { get; }

    public string LastExtra { get; private set; } = string.Empty;

    public bool CountsDelivered => true;

    /// <summary>Server CPU time in milliseconds, messages delivered and datagrams sent so far.</summary>
    public (double CpuMs, long Delivered, long Datagrams) Stats()
    {
        _process.StandardInput.WriteLine("stats");
        var parts = _process.StandardOutput.ReadLine()!.Split(' ');
        // The first four words are a tag, CPU time, delivered and datagrams; whatever follows is
        // kept as text.
        LastExtra = string.Join(' ', parts.Skip(4));
        return (double.Parse(parts[1], CultureInfo.InvariantCulture), long.Parse(parts[2], CultureInfo.InvariantCulture), long.Parse(parts[3], CultureInfo.InvariantCulture));
    }

    /// <summary>Starts the server's own delay figures afresh.</summary>
    public void Reset() => _process.StandardInput.WriteLine("reset");

    public void Dispose()
    {
        _process.StandardInput.WriteLine("quit");
        // The child gets five seconds to leave by itself and is then killed, so a hung server
        // can't hold up the next run.
        if (!_process.WaitForExit(5000))
        {
            _process.Kill();
        }

        _process.Dispose();
    }
}
