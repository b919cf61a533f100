using System.Globalization;

namespace Sandlot.Bench.Network.Load;

/// <summary>Figures of one run of one server form.</summary>
internal sealed class LoadResult
{
    private readonly DelayHistogram _streams = new();
    private readonly DelayHistogram _firstHalf = new();
    private readonly DelayHistogram _secondHalf = new();
    private readonly DelayHistogram _calls = new();
    private long _streamsReceived;

    public LoadResult(string mode, int players)
    {
        Mode = mode;
        Players = players;
    }

    public static string Header =>
        "form            players  delivered/s  packets/s  server-cpu%  us/msg  e2e-stream-p50  e2e-stream-p99  p99-1st/2nd-half  e2e-call-p99  server-added-p99  calls-lost  out-of-order  streams-arrived  KB/s/client  failed";

    public string Mode { get; }

    public int Players { get; }

    public double Seconds { get; set; }

    public double ServerCpuMs { get; set; }

    public long Delivered { get; set; }

    /// <summary>Datagrams the server sent, as its UDP library counted them.</summary>
    public long Datagrams { get; set; }

    public double BytesPerClientPerSecond { get; set; }

    public long ExpectedStreams { get; set; }

    public long CallsMissing { get; set; }

    public long OutOfOrder { get; set; }

    public int Failed { get; set; }

    public string? Error { get; set; }

    /// <summary>CPU time of the load generator (this process) in the measured seconds, in milliseconds.</summary>
    public double GeneratorCpuMs { get; set; }

    /// <summary>Slowly decaying maximum of the time a client thread took between two passes over its clients.</summary>
    public double ClientPassMs { get; set; }

    /// <summary>The end-to-end stream p99 in milliseconds.</summary>
    public double StreamP99 => _streams.Percentile(0.99);

    /// <summary>Share of the expected streams that arrived, in percent.</summary>
    public double StreamsArrivedPercent => 100.0 * _streamsReceived / Math.Max(1, ExpectedStreams);

    /// <summary>The server's own figure of the delay it adds (ours only), in milliseconds.</summary>
    public double? ServerAddedP99 { get; set; }

    public string Row => Error is not null
        ? string.Create(CultureInfo.InvariantCulture, $"{Mode,-15} {Players,7}  ERROR {Error}")
        : string.Create(
            CultureInfo.InvariantCulture,
            $"{Mode,-15} {Players,7}  {Delivered / Seconds,11:F0}  {Datagrams / Seconds,9:F0}  {ServerCpuMs / Seconds / 10,10:F1}  {ServerCpuMs * 1000 / Math.Max(1, Delivered),6:F2}  {_streams.Percentile(0.5),12:F1}ms  {_streams.Percentile(0.99),12:F1}ms  {_firstHalf.Percentile(0.99),6:F1}/{_secondHalf.Percentile(0.99),-6:F1}ms  {_calls.Percentile(0.99),10:F1}ms  {(ServerAddedP99 is { } added ? added.ToString("F1", CultureInfo.InvariantCulture) + "ms" : "-"),16}  {CallsMissing,10}  {OutOfOrder,12}  {100.0 * _streamsReceived / Math.Max(1, ExpectedStreams),14:F1}%  {BytesPerClientPerSecond / 1024,11:F1}  {Failed,6}");

    public void Add(ReceiveCheck check)
    {
        check.StreamDelay.AddTo(_streams);
        check.FirstHalf.AddTo(_firstHalf);
        check.SecondHalf.AddTo(_secondHalf);
        check.CallDelay.AddTo(_calls);
        _streamsReceived += check.Streams;
        CallsMissing += check.Missing;
        OutOfOrder += check.OutOfOrder;
    }
}
