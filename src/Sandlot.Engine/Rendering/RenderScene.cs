using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Rendering;

/// <summary>
/// What one world shows: its cameras, mesh renderers, particle effects, lines and trails, the scene's lighting and
/// the quality level. Components register themselves while they run; a drawing backend reads these lists each frame.
/// </summary>
public sealed class RenderScene : IWorldSystem
{
    internal RenderScene(World world) => World = world;

    public World World { get; }

    /// <summary>The size of the screen in pixels; the desktop program keeps it current, headless it stays 1280 by 720.</summary>
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public SceneLighting Lighting { get; } = new();

    public QualitySettings Quality { get; } = new();

    /// <summary>The random source of purely visual effects, apart from the world's, so adding one changes no outcome of play.</summary>
    public Random.RandomSource EffectsRandom { get; } = new(0x5EEDu);

    public SlotList<MeshRenderer> MeshRenderers { get; } = new();

    public SlotList<Camera> Cameras { get; } = new();

    public SlotList<ParticleEffect> ParticleEffects { get; } = new();

    public SlotList<LineRenderer> Lines { get; } = new();

    public SlotList<TrailRenderer> Trails { get; } = new();

    public SlotList<LightFlash> Flashes { get; } = new();

    public SlotList<ShotTracers> Tracers { get; } = new();

    /// <summary>Changes whenever the set of static renderers changes, so merged static meshes are rebuilt.</summary>
    public int StaticVersion { get; private set; }

    /// <summary>The enabled camera on an active object tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < Cameras.Count; i++)
            {
                if (Cameras[i].SceneObject.CompareTag(Camera.MainCameraTag))
                {
                    return Cameras[i];
                }
            }

            return null;
        }
    }

    /// <summary>The camera the screen shows: the main camera, else the enabled camera of highest depth, else null.</summary>
    public Camera? ViewCamera
    {
        get
        {
            var main = MainCamera;
            if (main != null)
            {
                return main;
            }

            Camera? best = null;
            for (var i = 0; i < Cameras.Count; i++)
            {
                if (best == null || Cameras[i].Depth > best.Depth)
                {
                    best = Cameras[i];
                }
            }

            return best;
        }
    }

    /// <summary>Asks the backend to merge the static geometry again (after a static renderer was moved or changed).</summary>
    public void InvalidateStatic() => StaticVersion++;

    internal void Add(MeshRenderer renderer)
    {
        if (MeshRenderers.Add(renderer) && renderer.IsStatic)
        {
            StaticVersion++;
        }
    }

    internal void Remove(MeshRenderer renderer)
    {
        if (MeshRenderers.Remove(renderer) && renderer.IsStatic)
        {
            StaticVersion++;
        }
    }

    internal void Add(Camera camera) => Cameras.Add(camera);

    internal void Remove(Camera camera) => Cameras.Remove(camera);

    internal void Add(ParticleEffect effect) => ParticleEffects.Add(effect);

    internal void Remove(ParticleEffect effect) => ParticleEffects.Remove(effect);

    internal void Add(LineRenderer line) => Lines.Add(line);

    internal void Remove(LineRenderer line) => Lines.Remove(line);

    internal void Add(TrailRenderer trail) => Trails.Add(trail);

    internal void Remove(TrailRenderer trail) => Trails.Remove(trail);

    internal void Add(LightFlash flash) => Flashes.Add(flash);

    internal void Remove(LightFlash flash) => Flashes.Remove(flash);

    internal void Add(ShotTracers tracers) => Tracers.Add(tracers);

    internal void Remove(ShotTracers tracers) => Tracers.Remove(tracers);
}
