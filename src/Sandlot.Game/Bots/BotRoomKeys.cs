namespace Sandlot.Game.Bots;

/// <summary>Room properties that ask the hosting process for bots; listed in the lobby so the host's watcher sees them.</summary>
public static class BotRoomKeys
{
    /// <summary>How many bots the room wants (0 to 11).</summary>
    public const string Bots = "Bots";

    /// <summary>Their skill, as the number of a <see cref="BotSkill"/>.</summary>
    public const string BotSkill = "BotSkill";
}
