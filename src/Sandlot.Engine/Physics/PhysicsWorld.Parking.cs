using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Sandlot.Engine.Physics;

/// <summary>
/// Bodies of copies put away for reuse keep their Jitter2 body and shapes (building them again would allocate): they
/// wait far below the map, kinematic, still and asleep, each at a spot of its own, and come back with their stored state.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Height parked bodies wait at, far below every map.</summary>
    public const float ParkDepth = -9000f;

    private const float ParkSpacing = 25f;
    private const int ParkRow = 400;

    private int _parkSpots;

    internal void ParkBody(RigidBody body)
    {
        var link = body.Link;
        if (link == null)
        {
            return;
        }

        var spot = _parkSpots++ % (ParkRow * ParkRow);
        var j = link.Body;
        j.MotionType = MotionType.Kinematic;
        j.Velocity = JVector.Zero;
        j.AngularVelocity = JVector.Zero;
        j.Position = new JVector((spot % ParkRow) * ParkSpacing, ParkDepth, (spot / ParkRow) * ParkSpacing);
        j.SetActivationState(false);
        body.ClearPendingMotion();
    }

    /// <summary>A parked body back in play: its stored state applied, at its object's pose, as if just attached.</summary>
    internal void ReviveBody(RigidBody body)
    {
        if (body.Link == null)
        {
            AttachBody(body);
            return;
        }

        body.ApplyStoredState();
        body.WrittenPosition = new System.Numerics.Vector3(float.NaN);
        Teleport(body);
    }
}
