namespace Sandlot.Game.Bots;

/// <summary>What a bot is doing.</summary>
public enum BotMode
{
    /// <summary>Not in a match yet, or dead and waiting to respawn.</summary>
    Waiting,

    /// <summary>Walking the map from point to point, to bonuses among them.</summary>
    Roaming,

    /// <summary>Facing and shooting at a target it sees.</summary>
    Fighting,

    /// <summary>Hurt: running to a spot its threat cannot see, and staying there a while.</summary>
    TakingCover,

    /// <summary>On its way to a free car, or driving one along a route.</summary>
    Driving,
}
