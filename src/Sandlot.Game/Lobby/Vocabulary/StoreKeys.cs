namespace Sandlot.Game.Lobby.Vocabulary;

/// <summary>Keys of the persistent store, local to one machine.</summary>
public static class StoreKeys
{
    public const string Nickname = "Nickname";
    public const string FirstTimeBalance = "FirstTimeBalance";
    public const string Coins = "Coins";

    /// <summary>Followed by a weapon object's name; "default" when unset.</summary>
    public const string CurCamoPrefix = "CurCamo";
    public const string MachineGun = "MachineGun";
    public const string FlameThrower = "FlameThrower";
    public const string GrenadeLauncher = "GrenadeLauncher";
}
