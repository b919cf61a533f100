/*
 * Moves components through creation, enabling, first activation and disabling, with Refresh as the
 * single place that compares a component's flags with its object's activity and runs what is due.
 * While a construction scope is open, Refresh only queues, and closing the outermost scope
 * refreshes the queue. A component that starts running for the first time waits in the pending
 * list until StartPending, in a later frame, runs its first-active callback and registers it in
 * the per-kind callback lists. Stopping takes it out of those lists.
 */
namespace Sandlot.Engine.Scene;

/// <summary>Creation, enabling, starting and destruction of components, in the order game code relies on.</summary>
public sealed partial class World
{
    private readonly CallbackList _frameList;
    private readonly CallbackList _physicsList;
    private readonly CallbackList _afterFrameList;
    private readonly CallbackList _guiList;
    private readonly List<PendingStart> _pendingStarts = [];
    private readonly Stack<List<Component>> _spareConstructed = new();
    private List<Component> _constructed = new(64);
    private int _constructionDepth;

    /// <summary>Components that run a frame callback now.</summary>
    public int FrameCallbackCount => _frameList.Count;

    /// <summary>Holds back creation callbacks until the returned scope (the outermost one) is disposed.</summary>
    public ConstructionScope BeginConstruction()
    {
        _constructionDepth++;
        return new ConstructionScope(this);
    }

    internal void EndConstruction()
    {
        // Nested scopes only count down. At the outermost one the depth is already 0, so the
        // Refresh calls below run callbacks instead of queueing again.
        if (--_constructionDepth > 0)
        {
            return;
        }

        using var scope = Enter();
        // Callbacks may build more; swap the list out first (for a kept one, so building allocates no array).
        var built = _constructed;
        _constructed = _spareConstructed.Count > 0 ? _spareConstructed.Pop() : new List<Component>(64);
        for (var i = 0; i < built.Count; i++)
        {
            Refresh(built[i]);
        }

        built.Clear();
        _spareConstructed.Push(built);
    }

    internal void OnComponentAdded(Component component) => Refresh(component);

    /// <summary>Brings a component's running state in line with its flag and its object's activity.</summary>
    internal void Refresh(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        // The same component may be queued more than once; repeats do no harm because Refresh acts
        // only on a difference in state.
        if (_constructionDepth > 0)
        {
            _constructed.Add(component);
            return;
        }

        var owner = component.SceneObject;
        using var scope = Enter();
        // A component on an inactive object is not even created; that waits until the object is
        // first active.
        if (!owner.ActiveInHierarchy)
        {
            if (component.IsRunning)
            {
                StopRunning(component);
            }

            return;
        }

        if (!component.IsCreated)
        {
            // Set before the call, so a Refresh triggered from inside OnCreated does not create it
            // twice.
            component.IsCreated = true;
            Call(component, static c => c.OnCreated(), "creation");
        }

        // Evaluated after OnCreated, which may have disabled or destroyed the component or
        // deactivated its object.
        var shouldRun = component.Enabled && owner.ActiveInHierarchy && !component.IsDestroyed && !owner.IsDestroyed;
        if (shouldRun && !component.IsRunning)
        {
            component.IsRunning = true;
            Call(component, static c => c.OnEnabled(), "enabling");
            // OnEnabled may have stopped its own component; going on would register or queue one
            // that is no longer running.
            if (!component.IsRunning)
            {
                return;
            }

            if (component.IsStarted)
            {
                Register(component);
            }
            else
            {
                // The frame stamp delays the first activation: stamped 10, it stays queued while
                // FrameCount is 10 and runs once it reads 11.
                _pendingStarts.Add(new PendingStart(component, Time.FrameCount));
            }
        }
        else if (!shouldRun && component.IsRunning)
        {
            StopRunning(component);
        }
    }

    private void StopRunning(Component component)
    {
        // The flag and the lists are cleared before OnDisabled, so code it calls already sees the
        // component as stopped.
        component.IsRunning = false;
        Unregister(component);
        Call(component, static c => c.OnDisabled(), "disabling");
    }

    /// <summary>Runs first-active callbacks of components that began running before this frame.</summary>
    private void StartPending()
    {
        var frame = Time.FrameCount;
        // Compacts in place: entries not yet due slide down to write. At frame 11, stamps 10, 11,
        // 10 leave the middle entry in slot 0 and the last two slots are cut. Entries queued by a
        // callback during the loop are reached too, and kept for their current stamp.
        var write = 0;
        for (var i = 0; i < _pendingStarts.Count; i++)
        {
            var pending = _pendingStarts[i];
            var component = pending.Component;
            if (pending.Frame >= frame)
            {
                _pendingStarts[write++] = pending;
                continue;
            }

            if (component.IsStarted || !component.IsRunning)
            {
                // Already started, or stopped before its turn: it queues again when it runs again.
                continue;
            }

            component.IsStarted = true;
            Call(component, static c => c.OnFirstActive(), "first activation");
            // The first-active callback may have stopped the component. If it threw, Call has
            // logged that and a component still running is registered all the same.
            if (component.IsRunning)
            {
                Register(component);
            }
        }

        _pendingStarts.RemoveRange(write, _pendingStarts.Count - write);
    }

    private void Register(Component component)
    {
        var kinds = component.Callbacks;
        if ((kinds & CallbackKinds.Frame) != 0)
        {
            _frameList.Add(component);
        }

        if ((kinds & CallbackKinds.PhysicsStep) != 0)
        {
            _physicsList.Add(component);
        }

        if ((kinds & CallbackKinds.AfterFrame) != 0)
        {
            _afterFrameList.Add(component);
        }

        if ((kinds & CallbackKinds.Gui) != 0)
        {
            _guiList.Add(component);
        }
    }

    private void Unregister(Component component)
    {
        _frameList.Remove(component);
        _physicsList.Remove(component);
        _afterFrameList.Remove(component);
        _guiList.Remove(component);
    }

    /// <summary>
    /// Catches the exception so that one failing component does not stop the others or the frame;
    /// state flags set before the call stay set.
    /// </summary>
    internal void Call(Component component, Action<Component> callback, string what)
    {
        try
        {
            callback(component);
        }
        catch (Exception exception)
        {
            ReportCallbackException(component, what, exception);
        }
    }

    internal void ReportCallbackException(Component component, string what, Exception exception)
    {
        var name = component.SceneObject?.Name ?? "?";
        Log.Error($"{component.GetType().Name} on \"{name}\" failed in {what}: {exception.GetType().Name}: {exception.Message}{Environment.NewLine}{exception.StackTrace}");
    }

    private readonly record struct PendingStart(Component Component, int Frame);
}
