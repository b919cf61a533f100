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
        if (GetSlot(component) >= 0)
        {
            return;
        }

        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        SetSlot(component, _count);
        _items[_count++] = component;
    }

    public void Remove(Component component)
    {
        var slot = GetSlot(component);
        if (slot < 0)
        {
            return;
        }

        _items[slot] = null;
        SetSlot(component, -1);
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
                    call(component);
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
            SetSlot(component, write);
            write++;
        }

        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }

    private int GetSlot(Component c) => kind switch
    {
        CallbackKinds.Frame => c.FrameSlot,
        CallbackKinds.PhysicsStep => c.PhysicsSlot,
        CallbackKinds.AfterFrame => c.AfterFrameSlot,
        _ => c.GuiSlot,
    };

    private void SetSlot(Component c, int slot)
    {
        switch (kind)
        {
            case CallbackKinds.Frame:
                c.FrameSlot = slot;
                break;
            case CallbackKinds.PhysicsStep:
                c.PhysicsSlot = slot;
                break;
            case CallbackKinds.AfterFrame:
                c.AfterFrameSlot = slot;
                break;
            default:
                c.GuiSlot = slot;
                break;
        }
    }
}
