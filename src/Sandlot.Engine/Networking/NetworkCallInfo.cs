
namespace Sandlot.Engine.Networking;

/// <summary>Who sent a remote call, as the server stamped it, and to which view.</summary>
public readonly record struct NetworkCallInfo(int SenderActor, NetworkPlayer? Sender, NetworkView View);
