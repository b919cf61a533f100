namespace Sandlot.Engine.Scene;

/// <summary>
/// The subsystems hanging off this world. Each is added once when the world is made and is found by its type
/// (each subsystem's own folder gives it a named property, such as <c>world.Physics</c>).
/// </summary>
public sealed partial class World
{
    private static int s_nextSystemSlot = -1;

    private readonly List<IWorldSystem> _systems = [];
    private IWorldSystem?[] _systemSlots = new IWorldSystem?[8];

    /// <summary>Adds what every world has (physics, network, UI, rendering, audio, pooled effects), in that order; set by the engine once it is loaded.</summary>
    internal static Action<World, WorldOptions>? InstallSystems { get; set; }

    /// <summary>The subsystems in the order the frame calls them.</summary>
    public IReadOnlyList<IWorldSystem> Systems => _systems;

    /// <summary>Adds a subsystem; one of each type per world.</summary>
    public T AddSystem<T>(T system)
        where T : class, IWorldSystem
    {
        var slot = SystemSlot<T>.Index;
        if (slot >= _systemSlots.Length)
        {
            Array.Resize(ref _systemSlots, Math.Max(slot + 1, _systemSlots.Length * 2));
        }

        if (_systemSlots[slot] != null)
        {
            throw new InvalidOperationException($"World \"{Name}\" has a {typeof(T).Name} already");
        }

        _systemSlots[slot] = system;
        _systems.Add(system);
        return system;
    }

    /// <summary>The subsystem of type <typeparamref name="T"/>, or null when this world has none.</summary>
    public T? GetSystem<T>()
        where T : class, IWorldSystem
    {
        var slot = SystemSlot<T>.Index;
        return slot < _systemSlots.Length ? (T?)_systemSlots[slot] : null;
    }

    /// <summary>The subsystem of type <typeparamref name="T"/>; every world made by the engine has its own.</summary>
    public T RequireSystem<T>()
        where T : class, IWorldSystem =>
        GetSystem<T>() ?? throw new InvalidOperationException($"World \"{Name}\" has no {typeof(T).Name}");

    private void RunInputStage()
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].OnInput();
        }
    }

    private void RunDispatchStage()
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].OnDispatch();
        }
    }

    private void RunFixedStepStage(float deltaTime)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].OnFixedStep(deltaTime);
        }

        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].OnStepReports();
        }
    }

    private void RunFlushStage()
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].OnFlush();
        }
    }

    // One index per subsystem type, the same in every world; the systems themselves belong to each world.
    private static class SystemSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_nextSystemSlot);
    }
}
