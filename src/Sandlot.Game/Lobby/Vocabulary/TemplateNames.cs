namespace Sandlot.Game.Lobby.Vocabulary;

/// <summary>Templates loaded by name, locally or through the network.</summary>
public static class TemplateNames
{
    public const string MyPlayer = "MyPlayer";
    public const string PlayerCanvas = "PlayerCanvas";
    public const string Rocket = "Rocket";
    public const string GrenadeLauncherAmmo = "GrenadeLauncherAmmo";
    public const string Explosion1 = "Explosion1";
    public const string Bonus = "Bonus";
    public const string MobileAircraftControls = "MobileAircraftControls";

    /// <summary>The name the engine gives a local copy of the aircraft overlay; it is found and destroyed by this name.</summary>
    public const string MobileAircraftControlsClone = "MobileAircraftControls(Clone)";
}
