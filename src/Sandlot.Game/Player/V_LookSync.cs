using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Player;

/// <summary>Streams the owner's vertical look angle and aiming blend; copies keep what they last received.</summary>
public sealed class V_LookSync : Component, IStreamSerializable
{
    public PlayerMyController? player_controller;
    public float v_look_angel_network;
    public float aimingWeightControl_network;

    protected override void OnCreated() => player_controller ??= GetComponent<PlayerMyController>();

    public void OnSerialize(NetworkStreamWriter writer)
    {
        writer.WriteFloat(player_controller?.V_LookAngle ?? 0f);
        writer.WriteFloat(player_controller?.aimingWeightControl ?? 0f);
    }

    public void OnDeserialize(NetworkStreamReader reader)
    {
        var angle = reader.ReadFloat();
        var aiming = reader.ReadFloat();
        // A value that is not finite fails the read; the copy keeps what it had.
        if (!reader.Failed)
        {
            v_look_angel_network = angle;
            aimingWeightControl_network = aiming;
        }
    }
}
