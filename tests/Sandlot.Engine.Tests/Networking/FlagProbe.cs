using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Tests.Networking;

/// <summary>Writes the same small value on every tick, as a game flag does; a copy keeps what it read.</summary>
public sealed class FlagProbe : Component, IStreamSerializable
{
    public int Value { get; set; }

    /// <summary>Reads of states that travelled (repeats of the last one not counted).</summary>
    public int Reads { get; private set; }

    public int Repeats { get; private set; }

    public void OnSerialize(NetworkStreamWriter writer) => writer.WriteInt(Value);

    public void OnDeserialize(NetworkStreamReader reader)
    {
        var value = reader.ReadInt();
        if (!reader.Failed)
        {
            Value = value;
            if (reader.IsRepeat)
            {
                Repeats++;
            }
            else
            {
                Reads++;
            }
        }
    }
}
