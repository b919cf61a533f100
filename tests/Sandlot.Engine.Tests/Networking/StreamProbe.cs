using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Tests.Networking;

/// <summary>Streams a counter and a few typed values each tick; the reader records what arrived (never a repeat: every tick differs).</summary>
public sealed class StreamProbe : Component, IStreamSerializable, IWritesChangesOnly
{
    public int Counter { get; set; }

    public List<string> Read { get; } = [];

    public void OnSerialize(NetworkStreamWriter writer)
    {
        Counter++;
        writer.WriteInt(Counter);
        writer.WriteFloat(Counter * 0.5f);
        writer.WriteBool(Counter % 2 == 0);
        writer.WriteInt(-Counter);
    }

    public void OnDeserialize(NetworkStreamReader reader)
    {
        var counter = reader.ReadInt();
        var half = reader.ReadFloat();
        var even = reader.ReadBool();
        var negative = reader.ReadInt();
        Read.Add($"{counter} {half} {even} {negative}");
    }
}
