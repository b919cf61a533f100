namespace Sandlot.Engine.Networking;

/// <summary>Who receives a remote procedure call. All includes the sender, which gets the call back from the server.</summary>
public enum RpcTarget : byte
{
    All = 0,
    Others = 1,
    MasterClient = 2,
}
