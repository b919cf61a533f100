
namespace Sandlot.Engine.Scene;

/// <summary>The scene's root objects, lookups by tag and name, and destruction at the end of the frame.</summary>
public sealed partial class World
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<PendingDestroy> _pendingDestroys = [];
    private readonly List<PendingDestroy> _dueDestroys = [];

    internal TagIndex Tags { get; } = new();

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject obj)
    {
        if (obj.Transform.Parent == null && !_roots.Contains(obj))
        {
            if (!obj.IsRegistered)
            {
                obj.IsRegistered = true;
                Tags.Add(obj, obj.Tag);
            }

            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndex(SceneObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        if (_roots.Remove(obj))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        }
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag) => Tags.First(tag);

    /// <summary>Every active object with this tag.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var results = new List<SceneObject>();
        Tags.All(tag, results);
        return results;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results) => Tags.All(tag, results);

    /// <summary>The first active object with this name, depth first from the roots, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var found = root.FindActiveByName(name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first running component of type <typeparamref name="T"/> anywhere in the scene, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys the object and everything under it at the end of this frame, or after a delay in scaled seconds.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null)
        {
            Log.Error("Destroy was asked to destroy nothing");
            return;
        }

        if (obj.IsDestroyed || obj.DestroyRequested)
        {
            Log.Warning($"\"{obj.Name}\" is destroyed twice");
            return;
        }

        obj.DestroyRequested = true;
        _pendingDestroys.Add(new PendingDestroy(obj, null, Time.TimeAsDouble + Math.Max(0f, delay)));
    }

    /// <summary>Removes one component at the end of this frame, or after a delay.</summary>
    public void Destroy(Component? component, float delay = 0f)
    {
        if (component == null)
        {
            Log.Error("Destroy was asked to destroy no component");
            return;
        }

        if (component.IsDestroyed || component.DestroyRequested)
        {
            Log.Warning($"{component.GetType().Name} on \"{component.Name}\" is destroyed twice");
            return;
        }

        component.DestroyRequested = true;
        _pendingDestroys.Add(new PendingDestroy(null, component, Time.TimeAsDouble + Math.Max(0f, delay)));
    }

    private void ProcessDestroys()
    {
        // Destruction callbacks may destroy more; those due now go in this frame too, within a bound
        // so that a callback that always makes and destroys another object cannot hang the frame.
        for (var round = 0; round < 64 && _pendingDestroys.Count > 0 && TakeDueDestroys(); round++)
        {
            foreach (var pending in _dueDestroys)
            {
                if (pending.Object != null)
                {
                    DestroyNow(pending.Object);
                }
                else if (pending.Component != null)
                {
                    DestroyNow(pending.Component);
                }
            }

            _dueDestroys.Clear();
        }
    }

    private bool TakeDueDestroys()
    {
        var now = Time.TimeAsDouble;
        var write = 0;
        for (var i = 0; i < _pendingDestroys.Count; i++)
        {
            var pending = _pendingDestroys[i];
            if (pending.Due <= now + RoutineScheduler.WakeTolerance)
            {
                _dueDestroys.Add(pending);
            }
            else
            {
                _pendingDestroys[write++] = pending;
            }
        }

        _pendingDestroys.RemoveRange(write, _pendingDestroys.Count - write);
        return _dueDestroys.Count > 0;
    }

    /// <summary>Destroys at once: disables every component below, then runs their destruction callbacks.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (obj.Reuse != null && TryPark(obj))
        {
            return;
        }

        using var scope = Enter();
        var subtree = new List<SceneObject>();
        Collect(obj, subtree);
        foreach (var o in subtree)
        {
            o.IsDestroyed = true;
        }

        // By index: callbacks may add components to the object they are leaving.
        foreach (var o in subtree)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i].IsRunning)
                {
                    StopRunning(components[i]);
                }
            }

            Routines.StopOwnedBy(o);
        }

        foreach (var o in subtree)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component.IsCreated && !component.IsDestroyed)
                {
                    Call(component, static c => c.OnDestroyed(), "destruction");
                }

                component.IsDestroyed = true;
            }

            Tags.Remove(o, o.Tag);
        }

        var parent = obj.Transform.Parent;
        if (parent != null)
        {
            parent.DetachChild(obj.Transform);
        }
        else
        {
            _roots.Remove(obj);
        }

        static void Collect(SceneObject o, List<SceneObject> into)
        {
            into.Add(o);
            for (var i = 0; i < o.Transform.ChildCount; i++)
            {
                Collect(o.Transform.GetChild(i).SceneObject, into);
            }
        }
    }

    internal void DestroyNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        using var scope = Enter();
        if (component.IsRunning)
        {
            StopRunning(component);
        }

        Routines.StopAll(component);
        if (component.IsCreated)
        {
            Call(component, static c => c.OnDestroyed(), "destruction");
        }

        component.IsDestroyed = true;
        component.SceneObject.RemoveComponent(component);
    }

    private readonly record struct PendingDestroy(SceneObject? Object, Component? Component, double Due);
}
