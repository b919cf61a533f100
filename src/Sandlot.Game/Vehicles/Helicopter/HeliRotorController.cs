using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Vehicles.Helicopter;

/// <summary>
/// Spins one rotor model about one of its local axes. Only the pilot's client sets <see cref="canDrive"/>, so the
/// rotors turn there and stand still everywhere else.
/// </summary>
public sealed class HeliRotorController : Component
{
    public const float MaxRotarSpeed = 3000f;

    /// <summary>The local axis a rotor turns about.</summary>
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    public Axis RotateAxis;
    private float _rotarSpeed;
    public bool canDrive;
    private float rotateDegree;
    private System.Numerics.Vector3 OriginalRotate;

    /// <summary>Degrees per second, kept in [0, 3000]; anything that is not a number stops the rotor.</summary>
    public float RotarSpeed
    {
        get => _rotarSpeed;
        set => _rotarSpeed = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxRotarSpeed) : 0f;
    }

    public float ROTATE_DEGREE => rotateDegree;

    protected override void OnFirstActive() => OriginalRotate = Transform.LocalEulerAngles;

    protected override void OnFrame()
    {
        if (!canDrive)
        {
            return;
        }

        var step = RotarSpeed * World.Time.DeltaTime;
        rotateDegree = float.IsFinite(step) ? (rotateDegree + step) % 360f : rotateDegree;
        var euler = OriginalRotate;
        switch (RotateAxis)
        {
            case Axis.Y:
                euler.Y = rotateDegree;
                break;
            case Axis.Z:
                euler.Z = rotateDegree;
                break;
            default:
                euler.X = rotateDegree;
                break;
        }

        Transform.LocalRotation = MathEx.Euler(euler);
    }
}
