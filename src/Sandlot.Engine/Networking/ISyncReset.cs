namespace Sandlot.Engine.Networking;

/// <summary>A synchronisation component that drops its buffered snapshots and sent values when control of its object changes hands.</summary>
internal interface ISyncReset
{
    void OnControlChanged();
}
