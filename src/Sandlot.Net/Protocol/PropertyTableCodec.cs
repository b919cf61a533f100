namespace Sandlot.Net.Protocol;

/// <summary>Property tables: a count, then key and value pairs. A null value removes the key.</summary>
public static class PropertyTableCodec
{
    public static void Write(NetWriter writer, IReadOnlyDictionary<string, object?> table)
    {
        writer.WriteCount(table.Count);

        // A dictionary walked as itself, not through the interface, boxes no enumerator.
        if (table is Dictionary<string, object?> dictionary)
        {
            foreach (var pair in dictionary)
            {
                WriteEntry(writer, pair);
            }

            return;
        }

        foreach (var pair in table)
        {
            WriteEntry(writer, pair);
        }
    }

    private static void WriteEntry(NetWriter writer, KeyValuePair<string, object?> pair)
    {
        writer.WriteString(pair.Key);
        ValueCodec.Write(writer, pair.Value);
    }

    /// <summary>Bytes <see cref="Write"/> takes for this table.</summary>
    public static int SizeOf(IReadOnlyDictionary<string, object?> table)
    {
        var size = NetWriter.VarUIntSize((uint)table.Count);
        foreach (var pair in table)
        {
            size += NetWriter.StringSize(pair.Key) + ValueCodec.SizeOf(pair.Value);
        }

        return size;
    }

    /// <summary>Bytes of the entries whose keys are listed, written as a table of their own.</summary>
    public static int SizeOfListed(IReadOnlyDictionary<string, object?> table, IReadOnlySet<string> listed)
    {
        var count = 0;
        var size = 0;
        foreach (var pair in table)
        {
            if (listed.Contains(pair.Key))
            {
                count++;
                size += NetWriter.StringSize(pair.Key) + ValueCodec.SizeOf(pair.Value);
            }
        }

        return NetWriter.VarUIntSize((uint)count) + size;
    }

    /// <summary>Bytes <see cref="WriteKeys"/> takes.</summary>
    public static int SizeOfKeys(IReadOnlyCollection<string> keys)
    {
        var size = NetWriter.VarUIntSize((uint)keys.Count);
        foreach (var key in keys)
        {
            size += NetWriter.StringSize(key);
        }

        return size;
    }

    public static Dictionary<string, object?> Read(ref NetReader reader, NetLimits limits)
    {
        // Each entry takes at least two bytes: an empty key and a tag.
        var count = reader.ReadCount(limits.MaxTableEntries, 2);
        var table = new Dictionary<string, object?>(count, StringComparer.Ordinal);
        for (var i = 0; i < count && !reader.Failed; i++)
        {
            var key = reader.ReadString(limits.MaxPropertyKeyLength);
            var value = ValueCodec.Read(ref reader, limits);
            if (!reader.Failed)
            {
                table[key] = value;
            }
        }

        return table;
    }

    public static void WriteKeys(NetWriter writer, IReadOnlyCollection<string> keys)
    {
        writer.WriteCount(keys.Count);
        foreach (var key in keys)
        {
            writer.WriteString(key);
        }
    }

    public static string[] ReadKeys(ref NetReader reader, NetLimits limits)
    {
        var count = reader.ReadCount(limits.MaxLobbyKeys, 1);
        var keys = new string[count];
        for (var i = 0; i < count; i++)
        {
            keys[i] = reader.ReadString(limits.MaxPropertyKeyLength);
        }

        return keys;
    }
}
