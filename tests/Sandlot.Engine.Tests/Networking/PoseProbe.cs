using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Tests.Networking;

/// <summary>Streams a pose and a number as plain floats; a copy applies them only when the read did not fail.</summary>
public sealed class PoseProbe : Component, IStreamSerializable
{
    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public float Scalar { get; set; }

    /// <summary>Reads of states that travelled and were applied on this copy (repeats of the last one not counted).</summary>
    public int Applied { get; private set; }

    public void OnSerialize(NetworkStreamWriter writer)
    {
        writer.WriteVector3(Position);
        writer.WriteQuaternion(Rotation);
        writer.WriteFloat(Scalar);
    }

    public void OnDeserialize(NetworkStreamReader reader)
    {
        var position = reader.ReadVector3();
        var rotation = reader.ReadQuaternion();
        var scalar = reader.ReadFloat();
        if (reader.Failed)
        {
            return;
        }

        Position = position;
        Rotation = rotation;
        Scalar = scalar;
        Transform.SetPositionAndRotation(position, rotation);
        Applied += reader.IsRepeat ? 0 : 1;
    }
}
