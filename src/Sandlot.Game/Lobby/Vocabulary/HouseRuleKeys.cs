namespace Sandlot.Game.Lobby.Vocabulary;

/// <summary>
/// Room properties that carry the host's house rules, written when the room is created and listed in the lobby so the
/// room list can show them. A key that is missing reads as its default, so a server may fill in defaults of its own.
/// </summary>
public static class HouseRuleKeys
{
    /// <summary>Int: props one player may have in the world at once; -1 unlimited, 0 none.</summary>
    public const string PropsPerPlayer = "PropsPerPlayer";

    /// <summary>Int: vehicles one player may have in the world at once; -1 unlimited, 0 none.</summary>
    public const string VehiclesPerPlayer = "VehiclesPerPlayer";

    /// <summary>Int: props the whole room may have at once; -1 unlimited, 0 none.</summary>
    public const string PropsPerRoom = "PropsPerRoom";

    /// <summary>Bool: the gravity gun and the remove button act only on the player's own props and room props.</summary>
    public const string PropProtection = "PropProtection";

    /// <summary>Bool: a player's spawns are removed when that player leaves.</summary>
    public const string CleanUpOnLeave = "CleanUpOnLeave";

    public static IReadOnlyList<string> All { get; } = [PropsPerPlayer, VehiclesPerPlayer, PropsPerRoom, PropProtection, CleanUpOnLeave];
}
