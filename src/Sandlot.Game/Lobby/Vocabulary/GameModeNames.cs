namespace Sandlot.Game.Lobby.Vocabulary;

/// <summary>The game modes, in the order the creation form offers them; a room lists its mode by this index.</summary>
public static class GameModeNames
{
    public static IReadOnlyList<string> All { get; } = ["Sandbox", "Deathmatch"];
}
