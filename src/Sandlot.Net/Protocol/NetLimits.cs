namespace Sandlot.Net.Protocol;

/// <summary>Size limits checked by the decoder before anything is read or allocated.</summary>
public sealed class NetLimits
{
    public static NetLimits Default { get; } = new();

    /// <summary>Largest frame (type byte and body), built or accepted, by the server and by the client alike.</summary>
    public int MaxMessageSize { get; init; } = ProtocolInfo.MaxFrameSize;

    /// <summary>Largest packet a client may send; a packet holds one or more frames.</summary>
    public int MaxPacketSize { get; init; } = 64 * 1024;

    /// <summary>Names: rooms, nicknames, templates, game version, method names.</summary>
    public int MaxNameLength { get; init; } = 64;

    public int MaxPropertyKeyLength { get; init; } = 64;

    /// <summary>String values in property tables and call arguments.</summary>
    public int MaxStringValueLength { get; init; } = 1024;

    public int MaxBytesValueLength { get; init; } = 4096;

    public int MaxTableEntries { get; init; } = 32;

    public int MaxRpcArguments { get; init; } = 16;

    public int MaxInstantiationData { get; init; } = 32;

    public int MaxStreamPayload { get; init; } = 1024;

    public int MaxLobbyKeys { get; init; } = 16;

    /// <summary>Encoded bytes of the properties one room shows in the lobby's list, so a full lobby stays small.</summary>
    public int MaxListedBytes { get; init; } = 256;
}
