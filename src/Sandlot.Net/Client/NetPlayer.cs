/*
 * Holds one room member, which ClientRoom files under its actor number; that number therefore
 * stays fixed, while nickname, master flag and properties change in place.
 */
namespace Sandlot.Net.Client;

/// <summary>A member of the current room as this client knows it.</summary>
public sealed class NetPlayer
{
    internal NetPlayer(int actorNumber, string nickname, bool isLocal)
    {
        ActorNumber = actorNumber;
        Nickname = nickname;
        IsLocal = isLocal;
    }

    public int ActorNumber { get; }

    public string Nickname { get; internal set; }

    public bool IsLocal { get; }

    public bool IsMasterClient { get; internal set; }

    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);

    public override string ToString() => $"{Nickname} (actor {ActorNumber})";
}
