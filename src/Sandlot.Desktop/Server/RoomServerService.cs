using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Sandlot.Net.Server;

namespace Sandlot.Desktop.Server;

/// <summary>
/// The room server's place in the host's life. It is started (and its port bound) before the host runs, so a
/// taken port is one line and an exit code; the host's stop, on SIGINT, SIGTERM or <c>stop</c>, ends it here,
/// and every player hears the goodbye.
/// </summary>
internal sealed class RoomServerService(RoomServerHost host, ILoggerFactory loggers) : IHostedService
{
    private readonly ILogger _log = loggers.CreateLogger("Sandlot.Server");

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken)
    {
        ServerLogMessages.Stopping(_log);
        host.Dispose();
        return Task.CompletedTask;
    }
}
