using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Vehicles.Course;

/// <summary>A trigger zone of a course; anything that drives into it raises <see cref="CheckpointActivated"/>.</summary>
public class Checkpoint : Component
{
    public event Action? CheckpointActivated;

    protected override void OnTriggerEntered(Collider other)
    {
        World.Log.Info("Activate");
        CheckpointActivated?.Invoke();
    }
}
