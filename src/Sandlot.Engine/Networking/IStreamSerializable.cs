namespace Sandlot.Engine.Networking;

/// <summary>
/// A component on a networked object that streams state. On the controlling client <see cref="OnSerialize"/>
/// runs on each serialisation tick; it writes nothing when nothing worth sending changed (unless the
/// writer asks for a keyframe). On every other client <see cref="OnDeserialize"/> reads what was written,
/// in the same order. Components are taken in the order they sit on the object.
/// </summary>
public interface IStreamSerializable
{
    void OnSerialize(NetworkStreamWriter writer);

    void OnDeserialize(NetworkStreamReader reader);
}
