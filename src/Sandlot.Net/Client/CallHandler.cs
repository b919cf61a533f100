namespace Sandlot.Net.Client;

/// <summary>
/// Receives a remote call as decoded. <paramref name="arguments"/> and the boxes in it are the client's own and are
/// reused by the next call: read them during the call, copy what must outlive it.
/// </summary>
public delegate void CallHandler(int senderActor, int viewId, string method, object?[] arguments);
