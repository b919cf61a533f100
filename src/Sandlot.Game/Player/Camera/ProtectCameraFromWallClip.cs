/*
 * Sets how far the camera sits behind its pivot. OnFirstActive finds both and measures the resting
 * distance, which OnAfterFrame needs as its starting target. An overlap test at the pivot picks
 * the kind of probe, the nearest hit that passes Counts shortens the target, and the current
 * distance is damped towards it, then clamped.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Player.Camera;

/// <summary>
/// Keeps the camera out of walls: probes from the pivot backwards and brings the camera in front of the nearest
/// solid hit quickly, letting it back out slowly; the aim offset pulls it in further.
/// </summary>
public sealed class ProtectCameraFromWallClip : Component
{
    private readonly List<Collider> _overlaps = [];
    private readonly List<RaycastHit> _hits = [];

    public float clipMoveTime = 0.05f;
    public float returnTime = 0.4f;
    public float sphereCastRadius = 0.1f;
    public float closestDistance = 0.5f;
    public bool protecting;
    public string dontClipTag = Tags.Player;
    public Transform? cam;
    public Transform? pivot;
    public float originalDist;
    public float moveVelocity;
    public float currentDist;
    public CameraOrbitMy? p;

    protected override void OnReused()
    {
        protecting = false;
        moveVelocity = 0f;
        currentDist = 0f;
        originalDist = 0f;
    }

    protected override void OnFirstActive()
    {
        cam = GetComponentInChildren<Engine.Rendering.Camera>(includeInactive: true)?.Transform;
        pivot = cam?.Parent;
        if (cam != null && pivot != null)
        {
            originalDist = (cam.Position - pivot.Position).Length();
        }

        currentDist = originalDist;
    }

    protected override void OnAfterFrame()
    {
        if (cam == null || pivot == null)
        {
            return;
        }

        var targetDist = originalDist;
        var forward = pivot.Forward;
        var origin = pivot.Position + (forward * sphereCastRadius);
        var direction = -forward;
        var physics = World.Physics;

        _overlaps.Clear();
        // When something solid already touches the probe's start, a thin ray from further forward
        // replaces the sphere.
        physics.OverlapSphere(origin, sphereCastRadius, _overlaps);
        var blocked = false;
        foreach (var collider in _overlaps)
        {
            if (Counts(collider))
            {
                blocked = true;
                break;
            }
        }

        _hits.Clear();
        if (blocked)
        {
            origin += forward * sphereCastRadius;
            physics.RaycastAll(new Ray(origin, direction), _hits, originalDist - sphereCastRadius);
        }
        else
        {
            // The start lies one radius in front of the pivot, so the added radius takes the
            // sphere's centre to the resting distance: 3.1 of travel for 3 and 0.1.
            physics.SphereCastAll(new Ray(origin, direction), sphereCastRadius, _hits, originalDist + sphereCastRadius);
        }

        _hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        var nearest = float.PositiveInfinity;
        var hitSomething = false;
        foreach (var hit in _hits)
        {
            if (hit.Distance < nearest && Counts(hit.Collider))
            {
                nearest = hit.Distance;
                // Measured from the pivot, not from the cast's start. A hit in front of the pivot
                // gives a negative value, which the clamp below raises to closestDistance.
                targetDist = -pivot.InverseTransformPoint(hit.Point).Z;
                hitSomething = true;
            }
        }

        protecting = hitSomething;
        // The aim offset is left out of this comparison: aiming in the open, with 3 against a
        // target of 3, eases in over returnTime.
        var smoothTime = currentDist > targetDist ? clipMoveTime : returnTime;
        var offset = p?.cameraPositionOffset_current ?? 0f;
        currentDist = MathEx.SmoothDamp(currentDist, targetDist - offset, ref moveVelocity, smoothTime, World.Time.FrameDeltaTime);
        // Math.Clamp throws if its lower limit exceeds the upper, hence the Math.Max for a small
        // or zero originalDist.
        currentDist = Math.Clamp(currentDist, closestDistance, Math.Max(closestDistance, originalDist));
        cam.LocalPosition = new Vector3(0f, 0f, -currentDist);
    }

    private bool Counts(Collider collider)
    {
        if (collider.IsTrigger)
        {
            return false;
        }

        var body = collider.AttachedRigidBody;
        // The tag is read from the body's object, so a collider without a body counts whatever its
        // own tag.
        return body == null || !body.SceneObject.CompareTag(dontClipTag);
    }
}
