namespace Sandlot.Engine.Networking;

/// <summary>
/// Marks a streamed component that already writes only what changed and repeats its resting state by itself.
/// The client compares the bytes every other streamed component writes with the ones it last sent and leaves
/// out a repeat; components with this mark are sent as they write.
/// </summary>
public interface IWritesChangesOnly
{
}
