using System.Collections;

namespace Sandlot.Engine.Scene;

/// <summary>
/// A piece of behaviour on a scene object. The world calls it back:
/// <list type="bullet">
/// <item><see cref="OnCreated"/> once, when the object is first active (after the template or scene that made it is complete);</item>
/// <item><see cref="OnEnabled"/> / <see cref="OnDisabled"/> whenever it starts or stops running (its own flag and its object's activity);</item>
/// <item><see cref="OnFirstActive"/> once, at the start of the first frame after it began running, before its first step or frame callback;</item>
/// <item><see cref="OnPhysicsStep"/> each fixed step, <see cref="OnFrame"/> each frame, <see cref="OnAfterFrame"/> after all frame callbacks;</item>
/// <item><see cref="OnDestroyed"/> at the end of the frame it was destroyed in, after <see cref="OnDisabled"/>.</item>
/// </list>
/// Trigger and collision reports reach the components that implement <see cref="Physics.ITriggerListener"/> or <see cref="Physics.ICollisionListener"/>.
/// A callback that throws is logged with the object's name; the frame goes on for everyone else.
/// </summary>
public abstract partial class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>The component's own switch; it runs only while this is set and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            // Set before the component is added (an object initialiser): AddComponent applies it.
            SceneObject?.World.Refresh(this);
        }
    }

    /// <summary>True between <see cref="OnEnabled"/> and <see cref="OnDisabled"/>.</summary>
    public bool IsActiveAndEnabled => IsRunning;

    public bool IsDestroyed { get; internal set; }

    internal bool IsCreated { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsRunning { get; set; }

    internal bool DestroyRequested { get; set; }

    internal CallbackKinds Callbacks { get; set; }

    // Positions in the world's callback lists (-1: not listed); fields, so a list reaches its own by reference.
    internal int FrameSlot = -1;
    internal int PhysicsSlot = -1;
    internal int AfterFrameSlot = -1;
    internal int GuiSlot = -1;

    internal int RoutineCount { get; set; }

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnFirstActive()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnAfterFrame()
    {
    }

    /// <summary>Runs in the immediate-mode GUI pass, where it may issue labels through <see cref="World.Gui"/>.</summary>
    protected internal virtual void OnGui()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Starts a timed routine owned by this component; it runs at once up to its first yield.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Starts the routine returned by this component's method of that name, called with at most one argument.</summary>
    public Routine? StartRoutine(string methodName, object? argument = null) => World.Routines.StartByName(this, methodName, argument);

    public void StopRoutine(Routine routine) => World.Routines.Stop(routine);

    /// <summary>Stops the routines started by method name with this name.</summary>
    public void StopRoutine(string methodName) => World.Routines.StopByName(this, methodName);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    public override string ToString() => $"{GetType().Name} on \"{Name}\"";
}
