using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Vehicles.Aeroplane;

/// <summary>
/// Two axes for roll and pitch, no yaw; the throttle runs to full by itself and back to idle while "Fire1" is held,
/// which is also the air-brake input.
/// </summary>
public sealed class AeroplaneUserControl2Axis : AeroplaneUserControl
{
    protected override void ReadInput(out float roll, out float pitch, out float yaw, out float throttle, out bool airBrakes)
    {
        var input = World.Input;
        roll = input.GetAxis(InputNames.Horizontal);
        pitch = input.GetAxis(InputNames.Vertical);
        yaw = 0f;
        airBrakes = input.GetButton(InputNames.Fire1);
        throttle = airBrakes ? -1f : 1f;
    }

    // Throttle -1..1 names a target of 0..1; the input is how far the current throttle is from it.
    protected override float AdjustThrottle(float throttle, AeroplaneController aeroplane) =>
        Math.Clamp((throttle * 0.5f) + 0.5f - aeroplane.Throttle, -1f, 1f);
}
