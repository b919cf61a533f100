namespace Sandlot.Game.WorldObjects.Bonuses;

/// <summary>What a bonus gives: health, or one of the four weapons (its value is the weapon's index).</summary>
public enum BonusType
{
    Hp = 0,
    M4A1 = 1,
    AK47 = 2,
    Shotgun = 3,
    RPG = 4,
}
