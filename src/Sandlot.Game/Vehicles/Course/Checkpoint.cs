using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Vehicles.Course;

/// <summary>A trigger zone of a course; anything that drives into it raises <see cref="CheckpointActivated"/>.</summary>
public class Checkpoint : Component, ITriggerListener
{
    public event Action? CheckpointActivated;

    void ITriggerListener.OnTriggerEntered(Collider other)
    {
        World.Log.Info("Activate");
        CheckpointActivated?.Invoke();
    }
}
