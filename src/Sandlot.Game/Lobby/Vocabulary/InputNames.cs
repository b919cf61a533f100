namespace Sandlot.Game.Lobby.Vocabulary;

/// <summary>Virtual axes and buttons of the input layer that the game reads.</summary>
public static class InputNames
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string Fire = "Fire";
    public const string Fire1 = "Fire1";
    public const string Aim = "Aim";
    public const string Jump = "Jump";
    public const string Sit = "Sit";
    public const string Run = "Run";
    public const string Reload = "Reload";
    public const string NextWeapon = "NextWeapon";
    public const string Remove = "Remove";
    public const string Score = "Score";
    public const string Pause = "Pause";
    public const string Rotate = "Rotate";
    public const string Freeze = "Freeze";
    public const string Plus = "Plus";
    public const string Minus = "Minus";
    public const string Music = "Music";

    // Keys for what the phone version only offers as on-screen buttons.
    public const string Use = "Use";
    public const string SpawnMenu = "SpawnMenu";
    public const string Scope = "Scope";
    public const string Zoom = "Zoom";
    public const string Engine = "Engine";
    public const string AirBrakes = "AirBrakes";
    public const string PreviousWeapon = "PreviousWeapon";

    /// <summary>Takes back the player's newest spawn (the HUD's undo button).</summary>
    public const string Undo = "Undo";

    /// <summary>"Weapon1" to "Weapon9": pick a weapon by its number.</summary>
    public const string WeaponPrefix = "Weapon";

    public const int WeaponKeys = 9;
}
