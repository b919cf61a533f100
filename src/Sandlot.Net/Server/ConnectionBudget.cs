namespace Sandlot.Net.Server;

/// <summary>
/// What one connection may cost per second: messages and bytes it sends, and messages and bytes it
/// makes the server send to others (a call to all of a room of 32 costs 31 deliveries).
/// </summary>
internal sealed class ConnectionBudget
{
    private readonly TokenBucket _messages;
    private readonly TokenBucket _bytes;
    private readonly TokenBucket _fanOutMessages;
    private readonly TokenBucket _fanOutBytes;

    public ConnectionBudget(RoomServerOptions options, long nowMs)
    {
        _messages = new TokenBucket(options.MessageRate, options.MessageBurst, nowMs);
        _bytes = new TokenBucket(options.ByteRate, options.ByteRate * options.BurstSeconds, nowMs);
        _fanOutMessages = new TokenBucket(options.FanOutMessageRate, options.FanOutMessageRate * options.BurstSeconds, nowMs);
        _fanOutBytes = new TokenBucket(options.FanOutByteRate, options.FanOutByteRate * options.BurstSeconds, nowMs);
    }

    /// <summary>Null while within budget, else the reason to close the connection.</summary>
    public string? TakeReceived(long nowMs, int packetBytes) =>
        _bytes.Charge(nowMs, packetBytes) ? null : "byte rate exceeded";

    public string? TakeMessage(long nowMs) => _messages.TryTake(nowMs) ? null : "message rate exceeded";

    public string? TakeFanOut(long nowMs, long messages, long bytes)
    {
        var messagesOk = _fanOutMessages.Charge(nowMs, messages);
        var bytesOk = _fanOutBytes.Charge(nowMs, bytes);
        return bytesOk ? messagesOk ? null : "fan-out message rate exceeded" : "fan-out byte rate exceeded";
    }
}
