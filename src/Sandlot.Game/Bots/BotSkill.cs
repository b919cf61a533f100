namespace Sandlot.Game.Bots;

/// <summary>How well a bot plays.</summary>
public enum BotSkill
{
    Easy,
    Normal,
    Hard,
}
