using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Sandlot.Desktop.Server;

/// <summary>
/// Reads the operator's commands from standard input, one a line, and prints each answer. Without an input
/// (a service manager, a pipe that closes) it simply reads nothing more; the server goes on. The reading thread is
/// a background one, because a read waiting for a line cannot be cancelled and must not hold up a stop.
/// </summary>
internal sealed class AdminConsoleService(ServerAdmin admin, ILoggerFactory loggers) : IHostedService
{
    private readonly ILogger _log = loggers.CreateLogger("Sandlot.Server.Admin");

    public Task StartAsync(CancellationToken cancellationToken)
    {
        new Thread(Read) { IsBackground = true, Name = "Sandlot admin console" }.Start();
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    private void Read()
    {
        try
        {
            while (Console.In.ReadLine() is { } line)
            {
                var answer = admin.Execute(line);
                if (answer.Length == 0)
                {
                    continue;
                }

                Console.Out.WriteLine(answer);
                var command = line.Trim();
                var end = answer.IndexOf('\n', StringComparison.Ordinal);
                var shown = end < 0 ? answer : answer[..end] + " ...";
                ServerLogMessages.Command(_log, command, shown);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // The terminal went away; the server goes on without a console.
        }
    }
}
