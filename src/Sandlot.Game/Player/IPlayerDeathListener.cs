namespace Sandlot.Game.Player;

/// <summary>What the character's death tells its weapons.</summary>
public interface IPlayerDeathListener
{
    void OnPlayerDeath();
}
