namespace Sandlot.Net.Protocol;

/// <summary>
/// Entries of a batch of state streams. A batch frame holds one sender's states of one serialisation tick:
/// client to server, the tick byte and then entries up to the end of the frame; server to client, the
/// sender's actor number (variable length) in front of the same. An entry is its view id as a zig-zag
/// difference from the previous entry's (the first from the start of the sender's range of ids, where its own
/// objects and, for the master client, the room objects live), so a run of neighbouring ids costs a byte
/// each, and then its payload with a variable-length size.
/// </summary>
public static class StreamBatchCodec
{
    /// <summary>What the first entry of a batch from <paramref name="senderActor"/> is a difference from.</summary>
    public static int FirstPrevious(int senderActor) => unchecked(senderActor * ViewIds.PerActor);

    /// <summary>Bytes an entry takes after an entry for <paramref name="previousView"/>.</summary>
    public static int EntrySize(int previousView, int viewId, int payloadLength) =>
        VarUIntSize(ZigZag(unchecked(viewId - previousView))) + VarUIntSize((uint)payloadLength) + payloadLength;

    public static void WriteEntry(NetWriter writer, ref int previousView, int viewId, ReadOnlySpan<byte> payload)
    {
        writer.WriteVarUInt(ZigZag(unchecked(viewId - previousView)));
        writer.WriteBytes(payload);
        previousView = viewId;
    }

    /// <summary>Reads the next entry; false (and the reader failed) when it is cut short or its payload is over the limit.</summary>
    public static bool TryReadEntry(ref NetReader reader, ref int previousView, int maxPayload, out int viewId, out ReadOnlySpan<byte> payload)
    {
        var raw = reader.ReadVarUInt();
        payload = reader.ReadBytesSpan(maxPayload);
        if (reader.Failed)
        {
            viewId = 0;
            return false;
        }

        viewId = unchecked(previousView + UnZigZag(raw));
        previousView = viewId;
        return true;
    }

    private static uint ZigZag(int value) => (uint)((value << 1) ^ (value >> 31));

    private static int UnZigZag(uint raw) => (int)(raw >> 1) ^ -(int)(raw & 1);

    private static int VarUIntSize(uint value)
    {
        var size = 1;
        while (value >= 0x80)
        {
            value >>= 7;
            size++;
        }

        return size;
    }
}
