/*
 * Logs server activity at a fixed interval until the host stops. It owns a StatusLine, which keeps
 * the previous reading, so each line covers the time since the last one.
 */
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Sandlot.Desktop.Server;

/// <summary>Writes the status line to the log every <see cref="ServerConfig.StatusIntervalSeconds"/>.</summary>
internal sealed class StatusService(ServerMetrics metrics, ServerConfig config, ILoggerFactory loggers, TimeProvider clock) : BackgroundService
{
    private readonly ILogger _log = loggers.CreateLogger("Sandlot.Server.Status");

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // Zero or less turns the status line off; PeriodicTimer would throw on such a period.
        if (config.StatusIntervalSeconds <= 0)
        {
            return;
        }

        using var status = new StatusLine(metrics.Meter);
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(config.StatusIntervalSeconds), clock);
        var last = clock.GetTimestamp();
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false))
            {
                // Rates use the measured time, because a tick can come late: 600 messages over 12
                // seconds are 50 a second, even with a 10 second interval.
                var now = clock.GetTimestamp();
                var line = status.Read(clock.GetElapsedTime(last, now).TotalSeconds);
                ServerLogMessages.Status(_log, line);
                last = now;
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }
}
