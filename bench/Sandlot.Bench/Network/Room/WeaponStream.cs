/*
 * Carries weapon state over the network as a bool, an int and a string, read back in the order
 * they were written.
 */
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Bench.Network.Room;

/// <summary>The weapon manager's stream: firing, the weapon index and the weapon's camouflage name.</summary>
internal sealed class WeaponStream : Component, IStreamSerializable
{
    private string? _camo;

    public bool Attack { get; set; }

    public int Weapon { get; set; }

    public string Camo { get; set; } = "default";

    public void OnSerialize(NetworkStreamWriter writer)
    {
        writer.WriteBool(Attack);
        writer.WriteInt(Weapon);
        writer.WriteString(Camo);
    }

    public void OnDeserialize(NetworkStreamReader reader)
    {
        Attack = reader.ReadBool();
        Weapon = reader.ReadInt();
        // The received name lands in _camo, leaving Camo, the name this side writes, unchanged;
        // the previous one is passed to the reader.
        _camo = reader.ReadString(_camo);
    }
}
