namespace Sandlot.Engine.Audio;

/// <summary>Which of the mixer's volume controls a source answers to, beside the master volume.</summary>
public enum AudioChannel
{
    /// <summary>Shots, engines, footsteps, explosions: everything that is not music.</summary>
    Effects,

    /// <summary>Music, such as a car radio.</summary>
    Music,
}
