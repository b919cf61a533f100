namespace Sandlot.Net.Client;

/// <summary>Receives one entry of a batch of state streams: the sender's tick, the view and its payload (valid only during the call).</summary>
public delegate void StreamEntryHandler(int senderActor, byte tick, int viewId, ReadOnlySpan<byte> payload);
