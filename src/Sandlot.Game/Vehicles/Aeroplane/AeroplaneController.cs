using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Vehicles.Aeroplane;

/// <summary>
/// The aeroplane's flight model. Once per physics step <see cref="Move"/> turns roll, pitch, yaw and throttle into thrust,
/// lift, drag, a bend of the velocity towards the nose and control torques on the body, levels the wings and the nose
/// when the pilot leaves them alone, and measures the altitude. The seat switches the engine with <see cref="Reset"/> and
/// <see cref="Immobilize"/>, the air brakes with <see cref="Breaking"/> and <see cref="NotBreaking"/>, and parks it with
/// <see cref="parked"/>. The engine starts off, the brakes off and the aeroplane parked.
/// </summary>
public sealed partial class AeroplaneController : Component
{
    /// <summary>Motor torque every wheel of the aeroplane gets at first activity.</summary>
    private const float WheelMotorTorque = 0.18f;

    /// <summary>Drag of a parked aeroplane, whatever its speed or brakes.</summary>
    private const float ParkedDrag = 2f;

    public float m_MaxEnginePower = 20f;
    public float m_Lift = 0.002f;
    public float m_ZeroLiftSpeed = 300f;
    public float m_RollEffect = 1f;
    public float m_PitchEffect = 1f;
    public float m_YawEffect = 0.2f;
    public float m_BankedTurnEffect = 0.5f;
    public float m_AerodynamicEffect = 0.02f;
    public float m_AutoTurnPitch = 0.5f;
    public float m_AutoRollLevel = 0.2f;
    public float m_AutoPitchLevel = 0.2f;
    public float m_AirBrakesEffect = 18f;

    /// <summary>Per second.</summary>
    public float m_ThrottleChangeSpeed = 0.3f;
    public float m_DragIncreaseFactor = 0.001f;

    /// <summary>Height above what lies below the aircraft, or its world height over nothing.</summary>
    public float Altitude { get; private set; }

    /// <summary>0..1.</summary>
    public float Throttle { get; private set; }

    /// <summary>The air-brake input of the last <see cref="Move"/>; only <see cref="Breaking"/> changes the drag.</summary>
    public bool AirBrakes { get; private set; }

    /// <summary>The air brakes are on.</summary>
    public bool myBreaks { get; private set; }

    /// <summary>Speed along the nose, never negative.</summary>
    public float ForwardSpeed { get; private set; }

    public float EnginePower { get; private set; }

    /// <summary>Bank in radians: positive with the right wing down.</summary>
    public float RollAngle { get; private set; }

    /// <summary>Pitch in radians: positive with the nose down.</summary>
    public float PitchAngle { get; private set; }

    public float RollInput { get; private set; }

    public float PitchInput { get; private set; }

    public float YawInput { get; private set; }

    public float ThrottleInput { get; private set; }

    /// <summary>While set the body's drag stays at 2.</summary>
    public bool parked = true;

    private float m_OriginalDrag;
    private float m_OriginalAngularDrag;
    private float m_AeroFactor;
    private bool m_Immobilized;
    private float m_BankedTurnAmount;
    private RigidBody? m_Rigidbody;

    /// <summary>Engine on: the throttle follows its input again.</summary>
    public void Reset() => m_Immobilized = false;

    /// <summary>Engine off: the throttle runs down by itself.</summary>
    public void Immobilize() => m_Immobilized = true;

    public void Breaking() => myBreaks = true;

    public void NotBreaking() => myBreaks = false;

    protected override void OnFirstActive()
    {
        myBreaks = false;
        m_Immobilized = true;
        m_Rigidbody = GetComponent<RigidBody>();
        if (m_Rigidbody != null)
        {
            m_OriginalDrag = m_Rigidbody.Drag;
            m_OriginalAngularDrag = m_Rigidbody.AngularDrag;
        }

        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            foreach (var wheel in transform.GetChild(i).SceneObject.GetComponentsInChildren<WheelCollider>(includeInactive: true))
            {
                wheel.MotorTorque = WheelMotorTorque;
            }
        }
    }
}
