namespace Sandlot.Game.Lobby.Vocabulary;

/// <summary>Room and player property keys every client agrees on; peers compare them exactly, case included.</summary>
public static class PropiertiesKeys
{
    /// <summary>Room property (string): the map scene to load. The only key listed in the lobby.</summary>
    public const string MapKey = "Map";

    /// <summary>Room property (int): the game-mode index chosen in the creation form.</summary>
    public const string GameMode = "GameMode";

    /// <summary>Player property (int): kills, written by the killer's own client.</summary>
    public const string Kills = "Kills";

    /// <summary>Player property (int): deaths, written by the victim's own client.</summary>
    public const string Deaths = "Deaths";

    /// <summary>Player property (int): the view identifier of the vehicle whose seat the player holds; 0 at match start, -1 after leaving.</summary>
    public const string CurVehicleViewId = "curVehicleViewId";
}
