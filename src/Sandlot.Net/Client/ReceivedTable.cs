using System.Runtime.CompilerServices;
using Sandlot.Net.Protocol;

namespace Sandlot.Net.Client;

/// <summary>
/// Decodes received property changes into one reused table with kept keys. Changes to another player's properties
/// write each value into the box that player's table already holds for the key (a box only this decoder made and
/// only that table keeps), so a tally that changes all match long builds no box, key or table.
/// </summary>
internal sealed class ReceivedTable(NameTable names)
{
    private readonly Dictionary<string, object?> _kept = new(StringComparer.Ordinal);
    private bool _inUse;

    /// <summary>
    /// The changes as read, valid until <see cref="Release"/>. <paramref name="boxesOf"/> is the table the changes go
    /// to when its boxes may be written over (a remote player's), else null. A read while the last one's changes are
    /// still being handled (a handler that pumps the client) gets a table of its own.
    /// </summary>
    public Dictionary<string, object?> Read(ref NetReader reader, NetLimits limits, Dictionary<string, object?>? boxesOf)
    {
        var changes = _inUse ? new Dictionary<string, object?>(StringComparer.Ordinal) : _kept;
        _inUse = true;
        changes.Clear();

        // Each entry takes at least two bytes: an empty key and a tag.
        var count = reader.ReadCount(limits.MaxTableEntries, 2);
        for (var i = 0; i < count && !reader.Failed; i++)
        {
            var keyBytes = reader.ReadBytesSpan(limits.MaxPropertyKeyLength);
            if (reader.Failed)
            {
                break;
            }

            var key = names.Get(keyBytes);
            var kept = boxesOf is not null && boxesOf.TryGetValue(key, out var box) ? box : null;
            var value = ReadValue(ref reader, limits, kept);
            if (!reader.Failed)
            {
                changes[key] = value;
            }
        }

        return changes;
    }

    /// <summary>Hands back a table <see cref="Read"/> gave; the kept one is emptied, so it holds no values past its message.</summary>
    public void Release(Dictionary<string, object?> changes)
    {
        if (ReferenceEquals(changes, _kept))
        {
            _kept.Clear();
            _inUse = false;
        }
    }

    private object? ReadValue(ref NetReader reader, NetLimits limits, object? kept)
    {
        var tag = (ValueTag)reader.ReadByte();
        return tag switch
        {
            ValueTag.Int => Fill(kept, reader.ReadInt32()),
            ValueTag.Float => Fill(kept, reader.ReadFloat()),
            ValueTag.Vector3 => Fill(kept, reader.ReadVector3()),
            ValueTag.Quaternion => Fill(kept, reader.ReadQuaternion()),
            ValueTag.String => ReadString(ref reader, limits),
            ValueTag.Null or ValueTag.False or ValueTag.True or ValueTag.Bytes => ReadOther(tag, ref reader, limits),
            _ => Fail(ref reader),
        };
    }

    private static object? ReadOther(ValueTag tag, ref NetReader reader, NetLimits limits) => tag switch
    {
        ValueTag.False => CallArguments.False,
        ValueTag.True => CallArguments.True,
        ValueTag.Bytes => reader.ReadBytes(limits.MaxBytesValueLength),
        _ => null,
    };

    private string ReadString(ref NetReader reader, NetLimits limits)
    {
        var bytes = reader.ReadBytesSpan(limits.MaxStringValueLength);
        return reader.Failed ? string.Empty : names.Get(bytes);
    }

    private static object Fill<T>(object? kept, T value)
        where T : struct
    {
        if (kept is T)
        {
            Unsafe.Unbox<T>(kept) = value;
            return kept;
        }

        return value;
    }

    private static object? Fail(ref NetReader reader)
    {
        reader.Fail();
        return null;
    }
}
