namespace Sandlot.Engine.Audio.Synth;

/// <summary>The names of the synthesised sounds, as the content asks for them.</summary>
public static class SoundNames
{
    public const string RifleShot = "RifleShot";
    public const string MachineGunShot = "MachineGunShot";
    public const string ShotgunShot = "ShotgunShot";
    public const string SniperShot = "SniperShot";
    public const string RocketLaunch = "RocketLaunch";
    public const string GrenadeLaunch = "GrenadeLaunch";
    public const string FlameLoop = "FlameLoop";
    public const string Explosion = "Explosion";
    public const string CarEngineLoop = "CarEngineLoop";
    public const string RotorLoop = "RotorLoop";
    public const string JetLoop = "JetLoop";
    public const string WindLoop = "WindLoop";
    public const string Hit = "Hit";
    public const string BodyHit = "BodyHit";
    public const string Death = "Death";
    public const string PickUp = "PickUp";
    public const string UiClick = "UiClick";
    public const string RadioMusicLoop = "RadioMusicLoop";
}
