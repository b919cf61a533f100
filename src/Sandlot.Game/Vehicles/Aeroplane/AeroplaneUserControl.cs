using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Vehicles.Aeroplane;

/// <summary>
/// Feeds the flight model on the same object from the virtual input layer once per physics step. The stick commands an
/// attitude rather than a rate, which suits thumbs on a touch screen: full deflection asks for a bank or pitch of
/// <see cref="maxRollAngle"/> or <see cref="maxPitchAngle"/> degrees. Only the client that flies the aeroplane reads input.
/// </summary>
public abstract class AeroplaneUserControl : Component
{
    /// <summary>Degrees.</summary>
    public float maxRollAngle = 80f;

    /// <summary>Degrees.</summary>
    public float maxPitchAngle = 80f;

    private AeroplaneController? m_Aeroplane;
    private NetworkView? _view;

    protected override void OnCreated()
    {
        m_Aeroplane = GetComponent<AeroplaneController>();
        _view = NetworkView.Get(this);
    }

    protected override void OnPhysicsStep()
    {
        var aeroplane = m_Aeroplane;
        if (aeroplane == null || (_view != null && !_view.IsMine))
        {
            return;
        }

        ReadInput(out var roll, out var pitch, out var yaw, out var throttle, out var airBrakes);
        roll = Math.Clamp((roll * maxRollAngle * MathEx.Deg2Rad) - aeroplane.RollAngle, -1f, 1f);
        pitch = Math.Clamp((pitch * maxPitchAngle * MathEx.Deg2Rad) - aeroplane.PitchAngle, -1f, 1f);
        throttle = AdjustThrottle(throttle, aeroplane);
        aeroplane.Move(roll, pitch, yaw, throttle, airBrakes);
    }

    /// <summary>This step's raw roll, pitch, yaw, throttle and air-brake input.</summary>
    protected abstract void ReadInput(out float roll, out float pitch, out float yaw, out float throttle, out bool airBrakes);

    /// <summary>The throttle input handed to the flight model; unchanged unless a variant says otherwise.</summary>
    protected virtual float AdjustThrottle(float throttle, AeroplaneController aeroplane) => throttle;
}
