using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Vehicles.Aeroplane;

/// <summary>Roll and pitch from the look axes, yaw and throttle from the move axes, air-brake input from "Fire1".</summary>
public sealed class AeroplaneUserControl4Axis : AeroplaneUserControl
{
    protected override void ReadInput(out float roll, out float pitch, out float yaw, out float throttle, out bool airBrakes)
    {
        var input = World.Input;
        roll = input.GetAxis(InputNames.MouseX);
        pitch = input.GetAxis(InputNames.MouseY);
        yaw = input.GetAxis(InputNames.Horizontal);
        throttle = input.GetAxis(InputNames.Vertical);
        airBrakes = input.GetButton(InputNames.Fire1);
    }
}
