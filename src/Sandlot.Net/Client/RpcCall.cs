namespace Sandlot.Net.Client;

/// <summary>A remote procedure call as received, stamped by the server with its real sender.</summary>
public sealed record RpcCall(int SenderActor, int ViewId, string Method, object?[] Arguments);
