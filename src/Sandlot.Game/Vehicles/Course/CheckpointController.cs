using Sandlot.Engine.Scene;

namespace Sandlot.Game.Vehicles.Course;

/// <summary>
/// A course of checkpoints taken in list order: only the current one is shown, the arrow points at it, and
/// entering it moves on to the next. After the last one the course and its arrow disappear.
/// </summary>
public class CheckpointController : Component
{
    public Checkpoint[] CheckpointsList = [];
    public LookAtTargetController? Arrow;
    public Checkpoint? CurrentCheckpoint;
    public int CheckpointId;

    // One delegate for the life of the course, so subscribing and unsubscribing allocate nothing.
    private readonly Action _onActivated;

    public CheckpointController() => _onActivated = CheckpointActivated;

    protected override void OnFirstActive()
    {
        if (CheckpointsList == null || CheckpointsList.Length == 0)
        {
            return;
        }

        foreach (var checkpoint in CheckpointsList)
        {
            checkpoint.SceneObject.SetActive(false);
        }

        CheckpointId = 0;
        SetCurrentCheckpoint(CheckpointsList[0]);
    }

    public void SetCurrentCheckpoint(Checkpoint checkpoint)
    {
        if (CurrentCheckpoint != null)
        {
            CurrentCheckpoint.SceneObject.SetActive(false);
            CurrentCheckpoint.CheckpointActivated -= _onActivated;
        }

        CurrentCheckpoint = checkpoint;
        checkpoint.CheckpointActivated += _onActivated;
        if (Arrow != null)
        {
            Arrow.Target = checkpoint.Transform;
        }

        checkpoint.SceneObject.SetActive(true);
    }

    /// <summary>Someone reached the current checkpoint.</summary>
    public void CheckpointActivated()
    {
        CheckpointId++;
        if (CheckpointId < CheckpointsList.Length)
        {
            SetCurrentCheckpoint(CheckpointsList[CheckpointId]);
            return;
        }

        // Finished: the last checkpoint stays recorded, but nothing is shown and nothing restarts the course.
        if (CurrentCheckpoint != null)
        {
            CurrentCheckpoint.SceneObject.SetActive(false);
            CurrentCheckpoint.CheckpointActivated -= _onActivated;
        }

        Arrow?.SceneObject.SetActive(false);
    }
}
