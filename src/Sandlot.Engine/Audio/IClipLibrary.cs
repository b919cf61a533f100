namespace Sandlot.Engine.Audio;

/// <summary>Clips a world may play without registering them: the synthesised sounds, shared by every world.</summary>
public interface IClipLibrary
{
    bool TryGet(string name, out AudioClip clip);
}
