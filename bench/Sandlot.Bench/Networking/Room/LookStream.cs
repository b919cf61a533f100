using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Bench.Networking.Room;

/// <summary>The look sync's stream: the vertical look angle and the aiming blend, two plain floats.</summary>
internal sealed class LookStream : Component, IStreamSerializable
{
    public float LookAngle { get; set; }

    public float AimingWeight { get; set; }

    public void OnSerialize(NetworkStreamWriter writer)
    {
        writer.WriteFloat(LookAngle);
        writer.WriteFloat(AimingWeight);
    }

    public void OnDeserialize(NetworkStreamReader reader)
    {
        LookAngle = reader.ReadFloat();
        AimingWeight = reader.ReadFloat();
    }
}
