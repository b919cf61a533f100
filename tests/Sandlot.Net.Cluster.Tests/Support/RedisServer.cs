using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Sandlot.Net.Cluster.Tests.Support;

/// <summary>A redis-server of its own on a free loopback port, without persistence; stopped (and restarted) by the test.</summary>
public sealed class RedisServer : IDisposable
{
    private const string Binary = "/usr/bin/redis-server";
    private Process? _process;

    public RedisServer()
    {
        Port = FreePort();
        Start();
    }

    public int Port { get; }

    public string Url => $"redis://127.0.0.1:{Port}";

    /// <summary>Starts it and waits for its "Ready to accept connections" line, at most a bounded number of lines.</summary>
    public void Start()
    {
        var info = new ProcessStartInfo(File.Exists(Binary) ? Binary : "redis-server")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "--bind", "127.0.0.1", "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--save", string.Empty, "--appendonly", "no", "--protected-mode", "no" })
        {
            info.ArgumentList.Add(argument);
        }

        _process = Process.Start(info) ?? throw new InvalidOperationException("redis-server did not start");
        try
        {
            WaitUntilReady(_process);
        }
        catch
        {
            // A server that never became ready must not outlive the test run.
            Stop();
            throw;
        }
    }

    private static void WaitUntilReady(Process process)
    {
        for (var line = 0; line < 200; line++)
        {
            var text = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("redis-server ended: " + process.StandardError.ReadToEnd());
            if (text.Contains("Ready to accept connections", StringComparison.Ordinal))
            {
                // Keep reading its output so a full pipe never stalls it.
                var output = process.StandardOutput;
                var errors = process.StandardError;
                _ = Task.Run(output.ReadToEnd);
                _ = Task.Run(errors.ReadToEnd);
                return;
            }
        }

        throw new InvalidOperationException("redis-server never said it was ready");
    }

    /// <summary>Kills it outright, as a crash would.</summary>
    public void Stop()
    {
        if (_process is { HasExited: false } process)
        {
            process.Kill();
            process.WaitForExit();
        }

        _process?.Dispose();
        _process = null;
    }

    public void Dispose() => Stop();

    /// <summary>A port nobody listens on at the moment: the system picks it for a socket bound to port 0.</summary>
    public static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        var port = ((IPEndPoint)socket.LocalEndpoint).Port;
        socket.Stop();
        return port;
    }
}
