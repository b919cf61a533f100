namespace Sandlot.Engine.Audio.Synth;

/// <summary>The shared sound bank as a world's clip library; the bank is only made when a clip is first asked for.</summary>
public sealed class SharedSounds : IClipLibrary
{
    public static SharedSounds Instance { get; } = new();

    private SharedSounds()
    {
    }

    public bool TryGet(string name, out AudioClip clip) => SoundBank.Shared.TryGet(name, out clip);
}
