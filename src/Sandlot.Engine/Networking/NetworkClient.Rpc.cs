namespace Sandlot.Engine.Networking;

public sealed partial class NetworkClient
{
    internal void SendRpc(NetworkView view, string method, RpcTarget target, object?[] arguments)
    {
        for (var i = 0; i < arguments.Length; i++)
        {
            if (arguments[i] is not null && !RpcMethodTable.IsAllowedType(arguments[i]!.GetType()))
            {
                _world.Log.Error($"Remote call {method} on \"{view.Name}\" not sent: argument {i} is a {arguments[i]!.GetType().Name}, which cannot travel");
                return;
            }
        }

        if (!InRoom)
        {
            // Offline the call stays on this client, so single-player code runs the same path.
            if (target != RpcTarget.Others)
            {
                Invoke(view, 0, method, arguments);
            }

            return;
        }

        if (!view.IsRegistered)
        {
            _world.Log.Warning($"Remote call {method} on \"{view.Name}\" not sent: the object is not networked (view id {view.ViewId})");
            return;
        }

        _client!.Rpc(view.ViewId, method, (Net.Protocol.RpcTarget)target, arguments);
        RpcsSent++;
    }

    /// <summary>Remote calls this client has sent to the service.</summary>
    public long RpcsSent { get; private set; }

    /// <summary>Remote calls this client has received from the service, run or dropped.</summary>
    public long RpcsReceived { get; private set; }

    // The arguments are the service client's reused ones: handlers get them unboxed into their parameters and keep nothing.
    private void OnCallReceived(int senderActor, int viewId, string method, object?[] arguments)
    {
        RpcsReceived++;
        if (!_views.TryGetValue(viewId, out var view))
        {
            _world.Log.Warning($"Dropped remote call {PlayerNames.ForLog(method)} from actor {senderActor}: no view {viewId} here");
            return;
        }

        Invoke(view, senderActor, method, arguments);
    }

    /// <summary>Runs the call on every component of the view's object that has a callable method of that name and fitting arguments.</summary>
    private void Invoke(NetworkView view, int senderActor, string methodName, object?[] callArguments)
    {
        var components = view.SceneObject.Components;
        var found = false;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
            {
                continue;
            }

            var table = RpcMethodTable.For(component.GetType());
            if (!table.TryGet(methodName, out var method))
            {
                continue;
            }

            found = true;
            var problem = method.Check(callArguments);
            if (problem is not null)
            {
                _world.Log.Warning($"Dropped remote call from actor {senderActor} on \"{view.Name}\": {problem}");
                continue;
            }

            // The call info goes to the invoker as a typed value, so it is neither boxed nor appended to a new array.
            var info = method.TakesCallInfo ? new NetworkCallInfo(senderActor, GetPlayer(senderActor), view) : default;
            try
            {
                method.Invoke(component, callArguments, info);
            }
            catch (Exception exception)
            {
                _world.ReportCallbackException(component, $"remote call {methodName}", exception);
            }
        }

        if (!found)
        {
            _world.Log.Warning($"Dropped remote call {PlayerNames.ForLog(methodName)} from actor {senderActor} on \"{view.Name}\": no component there has a method of that name marked callable");
        }
    }
}
