using Sandlot.Net.Client;

namespace Sandlot.Engine.Networking;

/// <summary>
/// A member of the current room as this world knows it. One per player and world for as long as the room lasts,
/// so players compare by reference.
/// </summary>
public sealed class NetworkPlayer
{
    internal NetworkPlayer(NetPlayer player) => Player = player;

    public int ActorNumber => Player.ActorNumber;

    public string Nickname => Player.Nickname;

    /// <summary>This world's own player.</summary>
    public bool IsLocal => Player.IsLocal;

    public bool IsMasterClient => Player.IsMasterClient;

    /// <summary>The player's properties as the room last told them (read only; change them through <see cref="NetworkClient.SetLocalPlayerProperties"/>).</summary>
    public IReadOnlyDictionary<string, object?> Properties => Player.Properties;

    /// <summary>The room service's own record of the player.</summary>
    internal NetPlayer Player { get; }

    public override string ToString() => Player.ToString();
}
