/*
 * Writes a transform and five animator values without packing, as a baseline for other streams,
 * and reads them back in the same order. Flags become floats of 1 or 0. The object needs an
 * Animator, or writing fails.
 */
using Sandlot.Engine.Animation;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Bench.Network;

/// <summary>The comparison: position, rotation and the animator's values as plain floats on every tick.</summary>
internal sealed class PlainSync : Component, IStreamSerializable
{
    public void OnSerialize(NetworkStreamWriter writer)
    {
        var animator = GetComponent<Animator>()!;
        writer.WriteVector3(Transform.LocalPosition);
        writer.WriteQuaternion(Transform.LocalRotation);
        writer.WriteFloat(animator.GetFloat("Speed"));
        writer.WriteFloat(animator.GetFloat("Turn"));
        writer.WriteFloat(animator.GetBool("Grounded") ? 1 : 0);
        writer.WriteFloat(animator.GetBool("Aiming") ? 1 : 0);
        writer.WriteFloat(animator.IsTriggerSet("Jump") ? 1 : 0);
    }

    public void OnDeserialize(NetworkStreamReader reader)
    {
        Transform.SetLocalPositionAndRotation(reader.ReadVector3(), reader.ReadQuaternion());
        // The animator values are dropped, yet all five must be read to leave the reader at the
        // end of what OnSerialize wrote.
        for (var i = 0; i < 5; i++)
        {
            reader.ReadFloat();
        }
    }
}
