using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Networking;

public sealed partial class NetworkClient
{
    private readonly List<INetworkCallbacks> _targets = [];
    private readonly List<Component> _scan = [];
    private int _delivering;

    /// <summary>Adds a receiver of room callbacks that is not a component of the scene (a service, a test probe).</summary>
    public void AddCallbackTarget(INetworkCallbacks target)
    {
        if (!_targets.Contains(target))
        {
            _targets.Add(target);
        }
    }

    public void RemoveCallbackTarget(INetworkCallbacks target) => _targets.Remove(target);

    /// <summary>
    /// Calls every running component of the scene that implements <see cref="INetworkCallbacks"/>, then the
    /// added targets. The scene is walked only when an event arrives; the lists are reused.
    /// </summary>
    private void Deliver<T>(T argument, Action<INetworkCallbacks, T> call)
    {
        // A callback that raises another event (rare) gets fresh lists, so the outer walk stays intact.
        var scan = _delivering == 0 ? _scan : [];
        _delivering++;
        try
        {
            scan.Clear();
            var roots = _world.Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                Collect(roots[i], scan);
            }

            for (var i = 0; i < scan.Count; i++)
            {
                var owner = scan[i];
                if (owner.IsActiveAndEnabled)
                {
                    Invoke((INetworkCallbacks)owner, owner, argument, call);
                }
            }

            for (var i = 0; i < _targets.Count; i++)
            {
                Invoke(_targets[i], null, argument, call);
            }
        }
        finally
        {
            _delivering--;
            scan.Clear();
        }
    }

    private void Invoke<T>(INetworkCallbacks target, Component? owner, T argument, Action<INetworkCallbacks, T> call)
    {
        try
        {
            call(target, argument);
        }
        catch (Exception exception)
        {
            if (owner is not null)
            {
                _world.ReportCallbackException(owner, "a network callback", exception);
            }
            else
            {
                _world.Log.Error($"{target.GetType().Name} failed in a network callback: {exception.GetType().Name}: {exception.Message}");
            }
        }
    }

    /// <summary>Adds the running components below <paramref name="obj"/> that implement <see cref="INetworkCallbacks"/>.</summary>
    private static void Collect(SceneObject obj, List<Component> into)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is INetworkCallbacks && components[i].IsActiveAndEnabled)
            {
                into.Add(components[i]);
            }
        }

        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            Collect(transform.GetChild(i).SceneObject, into);
        }
    }

    /// <summary>Calls the components on a view's object that implement <see cref="INetworkViewCallbacks"/>.</summary>
    private void DeliverToView<T>(NetworkView view, T argument, Action<INetworkViewCallbacks, NetworkView, T> call)
    {
        var components = view.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is INetworkViewCallbacks callbacks && !components[i].IsDestroyed)
            {
                try
                {
                    call(callbacks, view, argument);
                }
                catch (Exception exception)
                {
                    _world.ReportCallbackException(components[i], "a network view callback", exception);
                }
            }
        }
    }
}
