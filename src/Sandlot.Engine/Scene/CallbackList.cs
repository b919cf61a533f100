namespace Sandlot.Engine.Scene;

/// <summary>
/// The components that receive one kind of per-step callback, in the order they started.
/// Removal during a walk leaves a hole that is closed after the walk, so the list may change while it is walked.
/// </summary>
internal sealed class CallbackList(CallbackKinds kind)
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _walking;

    public int Count => _count - _holes;

    public void Add(Component component)
    {
        ref var slot = ref Slot(component);
        if (slot >= 0)
        {
            return;
        }

        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        slot = _count;
        _items[_count++] = component;
    }

    public void Remove(Component component)
    {
        ref var slot = ref Slot(component);
        if (slot < 0)
        {
            return;
        }

        _items[slot] = null;
        slot = -1;
        _holes++;
        if (_walking == 0)
        {
            Compact();
        }
    }

    /// <summary>Calls <paramref name="call"/> for each component present when the walk began and still present when its turn comes.</summary>
    public void Walk(World world, Action<Component> call)
    {
        _walking++;
        var end = _count;
        try
        {
            for (var i = 0; i < end; i++)
            {
                var component = _items[i];
                if (component == null)
                {
                    continue;
                }

                try
                {
                    if (world.Allocations is { } probe)
                    {
                        var since = GC.GetAllocatedBytesForCurrentThread();
                        call(component);
                        probe.AddPart(component.GetType(), since);
                    }
                    else
                    {
                        call(component);
                    }
                }
                catch (Exception exception)
                {
                    world.ReportCallbackException(component, kind.ToString(), exception);
                }
            }
        }
        finally
        {
            _walking--;
        }

        if (_walking == 0 && _holes > 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            var component = _items[read];
            if (component == null)
            {
                continue;
            }

            _items[write] = component;
            Slot(component) = write;
            write++;
        }

        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }

    /// <summary>The component's position in this list, kept on the component so that lookups cost nothing.</summary>
    private ref int Slot(Component c)
    {
        switch (kind)
        {
            case CallbackKinds.Frame:
                return ref c.FrameSlot;
            case CallbackKinds.PhysicsStep:
                return ref c.PhysicsSlot;
            case CallbackKinds.AfterFrame:
                return ref c.AfterFrameSlot;
            default:
                return ref c.GuiSlot;
        }
    }
}
