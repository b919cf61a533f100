using Sandlot.Engine.Audio;
using Sandlot.Engine.Rendering;

namespace Sandlot.Engine.Scene;

/// <summary>What the world shows and plays: its render scene (cameras, meshes, particles, lighting, quality), its audio and its pooled effects.</summary>
public sealed partial class World
{
    public RenderScene Rendering { get; private set; } = null!;

    public AudioSystem Audio { get; private set; } = null!;

    /// <summary>Short effects (impacts and the like) reused instead of built anew each time.</summary>
    public EffectPool Effects { get; private set; } = null!;

    partial void CreateMedia(ulong seed)
    {
        Rendering = new RenderScene(this);
        Audio = new AudioSystem(this, seed);
        Effects = new EffectPool(this);
        // Each scene sets its own light and fog; one that sets nothing gets the defaults, not the last scene's.
        SceneUnloading += _ => Rendering.Lighting.Reset();
    }
}
