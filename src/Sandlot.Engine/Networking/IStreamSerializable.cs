namespace Sandlot.Engine.Networking;

/// <summary>
/// A component on a networked object that streams state. On the controlling client <see cref="OnSerialize"/>
/// runs on each serialisation tick; it writes nothing when nothing worth sending changed (unless the
/// writer asks for a keyframe). On every other client <see cref="OnDeserialize"/> reads what was written,
/// in the same order. Components are taken in the order they sit on the object. Unless a component is marked
/// <see cref="IWritesChangesOnly"/>, bytes equal to the last sent are left out after a few repeats, and the other
/// clients hand the component the state it last read on each tick instead (<see cref="NetworkStreamReader.IsRepeat"/>).
/// </summary>
public interface IStreamSerializable
{
    void OnSerialize(NetworkStreamWriter writer);

    void OnDeserialize(NetworkStreamReader reader);
}
