namespace Sandlot.Engine.Scene;

/// <summary>
/// A subsystem that hangs off a world (physics, network, UI, rendering, audio, pooled effects) and takes part in its frame.
/// The world calls each stage on its systems in the order they were added; a system implements only the stages
/// it takes part in (see <see cref="World.Frame"/> for where each falls).
/// </summary>
public interface IWorldSystem
{
    /// <summary>Frame step 1, once the input layer holds this frame's device state.</summary>
    void OnInput()
    {
    }

    /// <summary>Frame step 2: received messages are handled.</summary>
    void OnDispatch()
    {
    }

    /// <summary>Inside each fixed step, after the step callbacks.</summary>
    void OnFixedStep(float deltaTime)
    {
    }

    /// <summary>Inside each fixed step, after <see cref="OnFixedStep"/>: trigger and collision reports.</summary>
    void OnStepReports()
    {
    }

    /// <summary>Frame step 5: what this frame produced is sent.</summary>
    void OnFlush()
    {
    }
}
