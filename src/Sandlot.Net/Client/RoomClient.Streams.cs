using Sandlot.Net.Protocol;

namespace Sandlot.Net.Client;

public sealed partial class RoomClient
{
    // Space the server needs to stamp the sender in front of a relayed batch.
    private const int RelayHeadroom = 8;

    private int _batchFrame = -1;
    private int _batchPreviousView;
    private byte _batchTick;

    /// <summary>
    /// Starts this tick's batch of state streams: the entries added until <see cref="EndStreamBatch"/> travel
    /// as one message (or a few, when they do not fit one unreliable packet), unreliable and sequenced.
    /// </summary>
    public void BeginStreamBatch(byte tick)
    {
        EndStreamBatch();
        _batchTick = tick;
    }

    /// <summary>Adds the state of a view this client controls to the open batch.</summary>
    public void AddToStreamBatch(int viewId, ReadOnlySpan<byte> payload)
    {
        if (payload.Length > _limits.MaxStreamPayload)
        {
            throw new ArgumentException("The state stream is larger than the payload limit.", nameof(payload));
        }

        if (_batchFrame >= 0)
        {
            var size = StreamBatchCodec.EntrySize(_batchPreviousView, viewId, payload.Length);
            if (_unreliableOut.Length + size > BatchLimit)
            {
                EndStreamBatch();
            }
        }

        if (_batchFrame < 0)
        {
            // Each batch is a packet of its own, so a full one never pushes another past the packet size.
            if (_unreliableOut.Length > 0)
            {
                Flush();
            }

            _batchFrame = _unreliableOut.BeginFrame(MessageType.StreamBatch);
            _unreliableOut.WriteByte(_batchTick);
            _batchPreviousView = StreamBatchCodec.FirstPrevious(LocalActor);
        }

        StreamBatchCodec.WriteEntry(_unreliableOut, ref _batchPreviousView, viewId, payload);
    }

    /// <summary>Closes the open batch; it leaves with the next flush.</summary>
    public void EndStreamBatch()
    {
        if (_batchFrame >= 0)
        {
            _unreliableOut.EndFrame(_batchFrame);
            _batchFrame = -1;
        }
    }

    /// <summary>Largest batch packet: within one unreliable packet and one frame, with room for the sender's stamp.</summary>
    private int BatchLimit => Math.Min(_transport.MaxUnreliablePacketSize, _limits.MaxMessageSize) - RelayHeadroom;

    private bool OnStreamBatch(ClientRoom? room, ref NetReader reader)
    {
        var sender = (int)Math.Min(reader.ReadVarUInt(), int.MaxValue);
        var tick = reader.ReadByte();
        if (reader.Failed)
        {
            return false;
        }

        // Check the whole batch before raising anything, so a malformed one delivers nothing.
        var entries = reader.Slice(reader.Position, reader.Remaining);
        var check = new NetReader(entries);
        var previous = StreamBatchCodec.FirstPrevious(sender);
        while (check.Remaining > 0)
        {
            if (!StreamBatchCodec.TryReadEntry(ref check, ref previous, _limits.MaxStreamPayload, out _, out _))
            {
                return false;
            }
        }

        reader.Skip(entries.Length);
        if (room is null || StreamEntryReceived is not { } handler)
        {
            return true;
        }

        var entryReader = new NetReader(entries);
        previous = StreamBatchCodec.FirstPrevious(sender);
        while (entryReader.Remaining > 0 && StreamBatchCodec.TryReadEntry(ref entryReader, ref previous, _limits.MaxStreamPayload, out var viewId, out var payload))
        {
            handler(sender, tick, viewId, payload);
        }

        return true;
    }
}
