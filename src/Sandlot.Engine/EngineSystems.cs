using System.Runtime.CompilerServices;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Audio.Synth;
using Sandlot.Engine.Effects;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;

namespace Sandlot.Engine;

/// <summary>
/// The engine put together: the subsystems every world gets, added in the order its frame runs them.
/// The scene tree and <see cref="World"/> know none of them; each hangs off the world as an <see cref="IWorldSystem"/>.
/// </summary>
internal static class EngineSystems
{
    // Runs once when the engine's assembly loads, before any world can be made.
    [ModuleInitializer]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2255:The 'ModuleInitializer' attribute should not be used in libraries", Justification = "It wires the engine's own subsystems into its own World type, nothing outside the assembly.")]
    internal static void Register() => World.InstallSystems = Install;

    private static void Install(World world, WorldOptions options)
    {
        world.AddSystem(new PhysicsWorld(world));
        world.AddSystem(new NetworkClient(world));
        world.AddSystem(new UiSystem(world));
        var rendering = world.AddSystem(new RenderScene(world));
        world.AddSystem(new AudioSystem(world, options.Seed, SharedSounds.Instance, SoundNames.UiClick));
        world.AddSystem(new EffectPool(world));
        // Each scene sets its own light and fog; one that sets nothing gets the defaults, not the last scene's.
        world.SceneUnloading += _ => rendering.Lighting.Reset();
    }
}
