namespace Sandlot.Engine.Audio;

/// <summary>Which volume control a source answers to.</summary>
public enum AudioBus
{
    Effects,
    Music,
}
