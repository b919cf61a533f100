namespace Sandlot.Net.Transport.InMemory;

/// <summary>One packet in flight on an in-memory link.</summary>
internal readonly record struct InMemoryPacket(
    long DeliverAt,
    long Sequence,
    InMemoryPacketKind Kind,
    DeliveryChannel Channel,
    byte[] Bytes);
