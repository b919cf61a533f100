/*
 * Starts this same program again as the match server and talks to it in single lines over
 * redirected standard input and output. The constructor blocks until the child reports its port,
 * after which each stats request is answered by one line. Disposing the handle ends the child.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Sandlot.Bench.MatchLoad;

/// <summary>The parent's handle on the server child process of <c>match-load</c>.</summary>
internal sealed class MatchServerChild : IDisposable
{
    private readonly Process _process;

    public MatchServerChild(int port)
    {
        var path = Environment.ProcessPath!;
        var start = new ProcessStartInfo(path)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Under the dotnet host the process path is the host itself, so the entry assembly has to
        // come first among the arguments.
        if (Path.GetFileNameWithoutExtension(path) == "dotnet")
        {
            start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        }

        start.ArgumentList.Add("match-load");
        start.ArgumentList.Add("--serve");
        start.ArgumentList.Add(port.ToString(CultureInfo.InvariantCulture));
        _process = Process.Start(start)!;
        // The port is read back from the child because a requested 0 lets the system choose; a
        // null line, from a child that exited early, also fails the pattern.
        var ready = _process.StandardOutput.ReadLine()?.Split(' ');
        if (ready is not ["READY", var chosen])
        {
            throw new InvalidOperationException("the match server did not start");
        }

        Port = int.Parse(chosen, CultureInfo.InvariantCulture);
    }

    public int Port { get; }

    public ServerFigures Stats()
    {
        _process.StandardInput.WriteLine("stats");
        // p[0] is the STATS tag; the values after it follow the order in which the child prints
        // them and ServerFigures declares them.
        var p = _process.StandardOutput.ReadLine()!.Split(' ');
        return new ServerFigures(
            double.Parse(p[1], CultureInfo.InvariantCulture),
            long.Parse(p[2], CultureInfo.InvariantCulture),
            long.Parse(p[3], CultureInfo.InvariantCulture),
            long.Parse(p[4], CultureInfo.InvariantCulture),
            long.Parse(p[5], CultureInfo.InvariantCulture),
            long.Parse(p[6], CultureInfo.InvariantCulture),
            long.Parse(p[7], CultureInfo.InvariantCulture),
            int.Parse(p[8], CultureInfo.InvariantCulture),
            int.Parse(p[9], CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        // "quit" ends the child's read loop so that it can dispose its host; after 5 seconds it is
        // killed.
        _process.StandardInput.WriteLine("quit");
        if (!_process.WaitForExit(5000))
        {
            _process.Kill();
        }

        _process.Dispose();
    }
}
