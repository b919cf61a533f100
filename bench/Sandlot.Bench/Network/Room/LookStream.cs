using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Bench.Network.Room;

/// <summary>The look sync's stream as the game writes it: the vertical look angle in tenths of a degree and the aiming blend in a byte.</summary>
internal sealed class LookStream : Component, IStreamSerializable
{
    public float LookAngle { get; set; }

    public float AimingWeight { get; set; }

    public void OnSerialize(NetworkStreamWriter writer)
    {
        writer.WriteQuantized(LookAngle, 0.1f);
        writer.WriteByte((byte)MathF.Round(Math.Clamp(AimingWeight, 0f, 1f) * 255f));
    }

    public void OnDeserialize(NetworkStreamReader reader)
    {
        LookAngle = reader.ReadQuantized(0.1f);
        AimingWeight = reader.ReadByte() / 255f;
    }
}
