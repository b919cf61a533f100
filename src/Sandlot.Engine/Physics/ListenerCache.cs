namespace Sandlot.Engine.Physics;

/// <summary>Which report callbacks the components around a collider override, and the component counts it was computed for.</summary>
internal struct ListenerCache
{
    public int OwnCount;
    public int BodyCount;
    public ReportKinds Kinds;
    public bool Valid;
}
