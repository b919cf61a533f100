using System.Numerics;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Player.Camera;

/// <summary>A rig of root, pivot and camera: the camera is the first one below the rig, the pivot its parent.</summary>
public abstract class PivotRig : TargetFollower
{
    public Transform? cam;
    public Transform? pivot;
    public Vector3 lastTargetPosition;
    public bool followTargetInEditMode;

    protected override void OnCreated()
    {
        cam = GetComponentInChildren<Engine.Rendering.Camera>(includeInactive: true)?.Transform;
        pivot = cam?.Parent;
    }
}
