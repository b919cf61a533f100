using System.Diagnostics.Metrics;
using Sandlot.Net.Server;

namespace Sandlot.Desktop.Server;

/// <summary>
/// The server's figures as System.Diagnostics.Metrics instruments of the meter "Sandlot.Server", so
/// <c>dotnet-counters monitor -n Sandlot.Desktop --counters Sandlot.Server</c> reads them live and the status line
/// is built from the same numbers. Counts read from the monitoring thread are approximate, as any snapshot is.
/// </summary>
internal sealed class ServerMetrics : IDisposable
{
    public const string MeterName = "Sandlot.Server";
    public const string Players = "sandlot.server.players";
    public const string Rooms = "sandlot.server.rooms";
    public const string MessagesReceived = "sandlot.server.messages_received";
    public const string BytesSent = "sandlot.server.bytes_sent";
    public const string Kicks = "sandlot.server.kicks";

    private readonly Meter _meter;

    public ServerMetrics(RoomServer server, string version)
    {
        _meter = new Meter(MeterName, version);
        _meter.CreateObservableGauge(Players, () => server.ConnectionCount, "{player}", "Connections on the server");
        _meter.CreateObservableGauge(Rooms, () => server.RoomCount, "{room}", "Open rooms");
        _meter.CreateObservableCounter(MessagesReceived, () => server.Stats.FramesReceived, "{message}", "Messages received from clients");
        _meter.CreateObservableCounter(BytesSent, () => server.Stats.BytesSent, "By", "Bytes sent to clients");
        _meter.CreateObservableCounter(Kicks, () => server.Stats.Kicks, "{kick}", "Connections closed by the server");
    }

    public Meter Meter => _meter;

    public void Dispose() => _meter.Dispose();
}
