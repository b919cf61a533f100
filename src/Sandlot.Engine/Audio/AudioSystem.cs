using Sandlot.Engine.Random;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Audio;

/// <summary>One world's sound: its clips by name, its mixer, and the listener on the main camera.</summary>
public sealed class AudioSystem : IWorldSystem
{
    public const string InterfaceObjectName = "Interface Audio";

    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private AudioSource? _interface;

    private readonly IClipLibrary _library;

    internal AudioSystem(World world, ulong seed, IClipLibrary library, string? clickClipName)
    {
        World = world;
        _library = library;
        ClickClipName = clickClipName;
        Random = new RandomSource(seed ^ 0xA0D10A0D10UL);
    }

    /// <summary>
    /// Small random changes of pitch and level, drawn from the world's seed but apart from its game random source, so
    /// that sound never shifts the sequence the game logic draws.
    /// </summary>
    public RandomSource Random { get; }

    public World World { get; }

    public AudioMixer Mixer { get; } = new();

    /// <summary>Set by the desktop program when a sound device is open; headless it stays false.</summary>
    public bool HasDevice { get; set; }

    /// <summary>The listener: the main camera's pose, or none without a main camera.</summary>
    public AudioListenerPose Listener
    {
        get
        {
            var camera = World.Rendering.MainCamera;
            return camera == null
                ? AudioListenerPose.None
                : new AudioListenerPose(camera.Transform.Position, camera.Transform.Right, true, camera.Transform.Forward);
        }
    }

    /// <summary>What a button plays when clicked; null keeps buttons silent. By default the synthesised click.</summary>
    public string? ClickClipName { get; set; }

    /// <summary>Plays a clip for this client's player alone, the same in both ears (clicks, confirmations).</summary>
    public void PlayInterface(AudioClip clip, float volume = 1f) => InterfaceSource().PlayOneShot(clip, volume);

    /// <summary>A button was clicked.</summary>
    public void Click()
    {
        if (ClickClipName != null && (_clips.TryGetValue(ClickClipName, out var clip) || _library.TryGet(ClickClipName, out clip)))
        {
            PlayInterface(clip, 0.6f);
        }
    }

    private AudioSource InterfaceSource()
    {
        if (_interface is { IsDestroyed: false } existing && !existing.SceneObject.IsDestroying)
        {
            return existing;
        }

        var source = new SceneObject(World, InterfaceObjectName).AddComponent<AudioSource>();
        source.SpatialBlend = 0f;
        // What a player listens for in a fight keeps its voice.
        source.Priority = 4f;
        _interface = source;
        return source;
    }

    public void RegisterClip(AudioClip clip) => _clips[clip.Name] = clip;

    /// <summary>A clip registered in this world, else one of its library's (the synthesised sounds), else null with a log line.</summary>
    public AudioClip? GetClip(string name)
    {
        if (_clips.TryGetValue(name, out var clip) || _library.TryGet(name, out clip))
        {
            return clip;
        }

        World.Log.Error($"Audio clip \"{name}\" does not exist");
        return null;
    }

    /// <summary>Reads the sources for the current listener; once a frame, on the game thread.</summary>
    public void Update() => Mixer.Update(Listener);

    /// <summary>Updates and mixes the next <c>stereo.Length / 2</c> frames, all on the calling thread.</summary>
    public void Mix(Span<float> stereo, int sampleRate) => Mixer.Mix(stereo, sampleRate, Listener);
}
