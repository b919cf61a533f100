using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Gui;
using Sandlot.Engine.Input;
using Sandlot.Engine.Platform;
using Sandlot.Engine.Random;
using Sandlot.Engine.Storage;
using Sandlot.Engine.Time;

namespace Sandlot.Engine.Scene;

/// <summary>
/// One client's whole runtime: its scene, clock, input, store, random source, log, templates, scenes and GUI commands,
/// and the subsystems that hang off it (<see cref="Systems"/>).
/// Several worlds may live in one process; each keeps its own state, and <see cref="Current"/> names the one
/// whose frame or callback is running on this thread.
/// </summary>
public sealed partial class World
{
    [ThreadStatic]
    private static World? t_current;

    private static int s_nextLocalSlot = -1;

    private object?[] _locals = new object?[16];

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Name = options.Name;
        foreach (var sink in options.LogSinks)
        {
            Log.AddSink(sink);
        }

        Random = new RandomSource(options.Seed);
        Input = new InputLayer(Log);
        Store = new Store(options.StorePath, Log);
        Device = new Device(Log);
        Routines = new RoutineScheduler(this);
        _frameList = new CallbackList(CallbackKinds.Frame);
        _physicsList = new CallbackList(CallbackKinds.PhysicsStep);
        _afterFrameList = new CallbackList(CallbackKinds.AfterFrame);
        _guiList = new CallbackList(CallbackKinds.Gui);
        InstallSystems?.Invoke(this, options);
    }

    /// <summary>The world whose frame or callback is running on this thread.</summary>
    public static World Current => t_current ?? throw new InvalidOperationException("No world is running on this thread; enter one with World.Enter().");

    /// <summary>The current world, or null outside any world.</summary>
    public static World? CurrentOrNull => t_current;

    public string Name { get; }

    public Log Log { get; } = new();

    public GameTime Time { get; } = new();

    public RandomSource Random { get; }

    public InputLayer Input { get; }

    public Store Store { get; }

    /// <summary>The device: memory, screen sleep, external links.</summary>
    public Device Device { get; }

    public RoutineScheduler Routines { get; }

    public TemplateRegistry Templates { get; } = new();

    public SceneRegistry Scenes { get; } = new();

    public GuiCommands Gui { get; } = new();

    /// <summary>Set once game code asked the application to end; the program's main loop stops after this frame.</summary>
    public bool IsQuitRequested { get; private set; }

    public void Quit()
    {
        Log.Info("Quit requested");
        IsQuitRequested = true;
    }

    /// <summary>Makes this world current on this thread until the returned scope is disposed.</summary>
    public WorldScope Enter()
    {
        var previous = t_current;
        t_current = this;
        return new WorldScope(previous);
    }

    internal static void SetCurrent(World? world) => t_current = world;

    internal static int AllocateLocalSlot() => Interlocked.Increment(ref s_nextLocalSlot);

    internal WorldLocalBox<T> LocalSlot<T>(int slot, T initial)
    {
        if (slot >= _locals.Length)
        {
            Array.Resize(ref _locals, Math.Max(slot + 1, _locals.Length * 2));
        }

        if (_locals[slot] is not WorldLocalBox<T> box)
        {
            box = new WorldLocalBox<T>(initial);
            _locals[slot] = box;
        }

        return box;
    }

    public override string ToString() => Name;
}
