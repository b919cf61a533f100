namespace Sandlot.Net.Client;

/// <summary>Receives one state-stream payload; the span is valid only during the call.</summary>
public delegate void StreamHandler(int senderActor, int viewId, ReadOnlySpan<byte> payload);
