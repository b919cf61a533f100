/*
 * Holds the keys that tie a request for a sound to its entry in SoundBank.Definitions. The bank
 * compares them ordinally, so case matters, and a new name needs a definition there before the
 * bank's indexer can find it.
 */
namespace Sandlot.Engine.Audio.Synth;

/// <summary>The names of the synthesised sounds, as the content asks for them.</summary>
public static class SoundNames
{
    public const string RifleShot = "RifleShot";
    public const string AssaultRifleShot = "AssaultRifleShot";
    public const string PistolShot = "PistolShot";
    public const string MachineGunShot = "MachineGunShot";
    public const string SubmachineGunShot = "SubmachineGunShot";
    public const string ShotgunShot = "ShotgunShot";
    public const string SniperShot = "SniperShot";
    public const string RocketLaunch = "RocketLaunch";
    public const string GrenadeLaunch = "GrenadeLaunch";
    /// <summary>
    /// The Loop ending matches the loop flag in the bank's table, but nothing derives one from the
    /// other: the flag alone decides, so keep both in step.
    /// </summary>
    public const string FlameLoop = "FlameLoop";
    public const string Explosion = "Explosion";
    public const string GravityPulse = "GravityPulse";
    public const string CarEngineLoop = "CarEngineLoop";
    public const string RotorLoop = "RotorLoop";
    public const string JetLoop = "JetLoop";
    public const string WindLoop = "WindLoop";
    public const string Hit = "Hit";
    public const string BodyHit = "BodyHit";
    public const string Death = "Death";
    public const string PickUp = "PickUp";
    /// <summary>
    /// EngineSystems also passes this name to each world's AudioSystem, so it must stay defined in
    /// the bank.
    /// </summary>
    public const string UiClick = "UiClick";
    /// <summary>
    /// Its builder is called RadioMusic, without the ending; the other names match their builder
    /// methods exactly.
    /// </summary>
    public const string RadioMusicLoop = "RadioMusicLoop";
    public const string HitMarker = "HitMarker";
    public const string KillConfirm = "KillConfirm";
    public const string ReloadStart = "ReloadStart";
    public const string ReloadEnd = "ReloadEnd";
    public const string EmptyClick = "EmptyClick";
    public const string WeaponSwitch = "WeaponSwitch";
    public const string FootstepHard = "FootstepHard";
    public const string FootstepSoft = "FootstepSoft";
    public const string FootstepSnow = "FootstepSnow";
    public const string Jump = "Jump";
    public const string Land = "Land";
    public const string PropImpact = "PropImpact";
    public const string Crash = "Crash";
    public const string GrenadeBounce = "GrenadeBounce";
    public const string TyreSkidLoop = "TyreSkidLoop";
    public const string RocketFlightLoop = "RocketFlightLoop";
    public const string GravityHoldLoop = "GravityHoldLoop";
    public const string GravityGrab = "GravityGrab";
    public const string GravityThrow = "GravityThrow";
    public const string AmbienceOutdoorLoop = "AmbienceOutdoorLoop";
    public const string AmbienceWindLoop = "AmbienceWindLoop";
}
