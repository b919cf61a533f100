using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Networking;

public sealed partial class NetworkClient
{
    private readonly List<INetworkCallbacks> _targets = [];
    private readonly List<INetworkCallbacks> _scan = [];
    private readonly List<Component> _scanOwners = [];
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
        var owners = _delivering == 0 ? _scanOwners : [];
        _delivering++;
        try
        {
            scan.Clear();
            owners.Clear();
            var roots = _world.Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                Collect(roots[i], scan, owners);
            }

            for (var i = 0; i < scan.Count; i++)
            {
                if (owners[i].IsActiveAndEnabled)
                {
                    Invoke(scan[i], owners[i], argument, call);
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
            owners.Clear();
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

    private static void Collect(SceneObject obj, List<INetworkCallbacks> into, List<Component> owners)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is INetworkCallbacks callbacks && components[i].IsActiveAndEnabled)
            {
                into.Add(callbacks);
                owners.Add(components[i]);
            }
        }

        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            Collect(transform.GetChild(i).SceneObject, into, owners);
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
