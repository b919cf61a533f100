namespace Sandlot.Net.Protocol;

/// <summary>
/// View identifiers come from per-actor ranges so a client can name a new object without a round trip:
/// actor a owns a*PerActor+1 .. a*PerActor+PerActor-1. Range 0 holds the fixed ids of scene objects.
/// </summary>
public static class ViewIds
{
    public const int PerActor = 1000;

    /// <summary>Highest actor number whose whole range of view ids fits in a 32-bit id.</summary>
    public const int MaxActor = (int.MaxValue / PerActor) - 1;

    public static bool IsSceneView(int viewId) => viewId > 0 && viewId < PerActor;

    public static int ActorOf(int viewId) => viewId / PerActor;

    public static bool IsInRange(int viewId, int actor) =>
        viewId > 0 && viewId / PerActor == actor && viewId % PerActor != 0;
}
