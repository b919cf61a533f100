using System.Diagnostics.Metrics;
using System.Globalization;

namespace Sandlot.Desktop.Server;

/// <summary>
/// Reads <see cref="ServerMetrics"/> through a <see cref="MeterListener"/>, as any metrics tool would, and turns two
/// readings into one line: players, rooms, messages and bytes a second since the last line, kicks in that time.
/// </summary>
internal sealed class StatusLine : IDisposable
{
    private readonly MeterListener _listener = new();
    private readonly Dictionary<string, long> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _previous = new(StringComparer.Ordinal);
    private bool _first = true;

    public StatusLine(Meter meter)
    {
        _listener.InstrumentPublished = (instrument, listener) =>
        {
            if (ReferenceEquals(instrument.Meter, meter))
            {
                listener.EnableMeasurementEvents(instrument);
            }
        };
        _listener.SetMeasurementEventCallback<int>((instrument, value, _, _) => _values[instrument.Name] = value);
        _listener.SetMeasurementEventCallback<long>((instrument, value, _, _) => _values[instrument.Name] = value);
        _listener.Start();
    }

    /// <summary>The line for a reading <paramref name="seconds"/> after the previous one (the first counts from the start).</summary>
    public string Read(double seconds)
    {
        _listener.RecordObservableInstruments();
        var messages = Delta(ServerMetrics.MessagesReceived);
        var bytes = Delta(ServerMetrics.BytesSent);
        var kicks = Delta(ServerMetrics.Kicks);
        _first = false;
        foreach (var (name, value) in _values)
        {
            _previous[name] = value;
        }

        var span = Math.Max(seconds, 1e-3);
        return string.Create(CultureInfo.InvariantCulture,
            $"{Value(ServerMetrics.Players)} players, {Value(ServerMetrics.Rooms)} rooms, {messages / span:0} messages/s in, {bytes / span:0} bytes/s out, {kicks} kicks");
    }

    public void Dispose() => _listener.Dispose();

    private long Value(string name) => _values.GetValueOrDefault(name);

    private long Delta(string name) => Value(name) - (_first ? 0 : _previous.GetValueOrDefault(name));
}
