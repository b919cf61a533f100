using System.Globalization;

namespace Sandlot.Game.WorldObjects.Rules;

/// <summary>The short lines a player reads when a house rule stops them; built on the reader's client from numbers only.</summary>
public static class SpawnNoticeText
{
    public static string For(SpawnRefusal reason, int have, int limit) => reason switch
    {
        SpawnRefusal.PlayerProps => limit == 0 ? "This room allows no props" : $"You have {N(have)} of {N(limit)} {Props(limit)}",
        SpawnRefusal.PlayerVehicles => limit == 0 ? "This room allows no vehicles" : $"You have {N(have)} of {N(limit)} {(limit == 1 ? "vehicle" : "vehicles")}",
        SpawnRefusal.RoomProps => limit == 0 ? "This room allows no props" : $"The room has {N(have)} of {N(limit)} {Props(limit)}",
        SpawnRefusal.Burst => "Too many spawns at once: wait a moment",
        SpawnRefusal.NothingToUndo => "Nothing of yours to undo",
        _ => string.Empty,
    };

    /// <summary>What the gravity gun or the remove button says about a protected prop of another player.</summary>
    public static string Protected(string owner) => $"This prop belongs to {owner}";

    private static string Props(int limit) => limit == 1 ? "prop" : "props";

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
