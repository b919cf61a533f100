namespace Sandlot.Game.Lobby.Vocabulary;

/// <summary>Scene names, and the map scenes in the order the creation form's map selector uses.</summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string Desert = "Desert";
    public const string Field = "Field";
    public const string Construct = "Construct";
    public const string Construct_2 = "Construct_2";
    public const string Builders = "Builders";
    public const string Snow = "Snow";

    /// <summary>The scene object of a map that carries the match, chat and bonus managers.</summary>
    public const string GameManagerObject = "GameManager";

    public static IReadOnlyList<string> Maps { get; } = [Desert, Field, Construct, Construct_2, Builders, Snow];

    /// <summary>The map scene a player means, whatever the case ("snow" is "Snow"), or null.</summary>
    public static string? FindMap(string name)
    {
        foreach (var map in Maps)
        {
            if (string.Equals(map, name, StringComparison.OrdinalIgnoreCase))
            {
                return map;
            }
        }

        return null;
    }
}
