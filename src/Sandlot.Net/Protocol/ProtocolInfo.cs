namespace Sandlot.Net.Protocol;

/// <summary>Version of the wire format; peers with another version are refused at the handshake.</summary>
public static class ProtocolInfo
{
    public const int Version = 2;
}
