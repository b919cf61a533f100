namespace Sandlot.Bench.Physics;

/// <summary>One side of the comparison: the scene built in bare Jitter2 or through the engine.</summary>
internal interface IScene : IDisposable
{
    /// <summary>One physics step: all the work this side does each step, nothing else.</summary>
    void Step();

    /// <summary>The Jitter2 world stepped, for its own phase timings of the last step.</summary>
    Jitter2.World Jitter { get; }

    /// <summary>Whether steps use Jitter2's worker threads; may change between steps.</summary>
    bool Multithreaded { get; set; }

    /// <summary>100 downward ray casts.</summary>
    void CastRays();

    /// <summary>The same rays straight into Jitter2's tree of this side's world.</summary>
    void CastRaysIntoTree();

    int Awake { get; }

    /// <summary>The centre of the i-th dropped body, in drop order.</summary>
    System.Numerics.Vector3 BodyCenter(int index);

    /// <summary>Whether the i-th dropped body is awake.</summary>
    bool BodyAwake(int index);

    /// <summary>Bodies put back above the terrain so far.</summary>
    int PutBack { get; }

    /// <summary>Counts bodies whose centre ended under the surface or off the grid.</summary>
    void CountBodies(ref int under, ref int offEdge);
}
