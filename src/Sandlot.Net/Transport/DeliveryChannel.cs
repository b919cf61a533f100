namespace Sandlot.Net.Transport;

/// <summary>Reliable-ordered for operations and events; unreliable-sequenced for state streams.</summary>
public enum DeliveryChannel : byte
{
    ReliableOrdered = 0,
    UnreliableSequenced = 1,
}
