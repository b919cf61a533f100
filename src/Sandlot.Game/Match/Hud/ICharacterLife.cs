namespace Sandlot.Game.Match.Hud;

/// <summary>A character's life as the kill feed checks a kill report against it.</summary>
public interface ICharacterLife
{
    /// <summary>Dead as this client knows it.</summary>
    bool IsDead { get; }

    /// <summary>This life's kill was reported and credited; a life yields one kill at most.</summary>
    bool kill_reported { get; set; }
}
