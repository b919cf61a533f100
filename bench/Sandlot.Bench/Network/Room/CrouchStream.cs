/*
 * Sends the Crouching flag as a single bool and sets it from the one read back, so writer and
 * reader must stay in step.
 */
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Bench.Network.Room;

/// <summary>The character controller's stream: one flag, crouching.</summary>
internal sealed class CrouchStream : Component, IStreamSerializable
{
    public bool Crouching { get; set; }

    public void OnSerialize(NetworkStreamWriter writer) => writer.WriteBool(Crouching);

    public void OnDeserialize(NetworkStreamReader reader) => Crouching = reader.ReadBool();
}
