using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Player;

/// <summary>
/// Streams the owner's vertical look angle and aiming blend; copies keep what they last received. Both go quantised:
/// the angle in tenths of a degree (two bytes up to ±819°), the blend in 255ths (one byte), so a player's look costs
/// three bytes a tick instead of eight.
/// </summary>
public sealed class V_LookSync : Component, IStreamSerializable
{
    /// <summary>Degrees per step of the sent look angle.</summary>
    public const float AngleStep = 0.1f;

    private const float AimingSteps = 255f;

    public PlayerMyController? player_controller;
    public float v_look_angel_network;
    public float aimingWeightControl_network;

    protected override void OnCreated() => player_controller ??= GetComponent<PlayerMyController>();

    protected override void OnReused()
    {
        v_look_angel_network = 0f;
        aimingWeightControl_network = 0f;
    }

    public void OnSerialize(NetworkStreamWriter writer)
    {
        var angle = player_controller?.V_LookAngle ?? 0f;
        var aiming = player_controller?.aimingWeightControl ?? 0f;
        // A value that is not finite goes as 0.
        writer.WriteQuantized(angle, AngleStep);
        writer.WriteByte((byte)MathF.Round(Math.Clamp(float.IsFinite(aiming) ? aiming : 0f, 0f, 1f) * AimingSteps));
    }

    public void OnDeserialize(NetworkStreamReader reader)
    {
        var angle = reader.ReadQuantized(AngleStep);
        var aiming = reader.ReadByte() / AimingSteps;
        // A cut-short state fails the read; the copy keeps what it had.
        if (!reader.Failed)
        {
            v_look_angel_network = angle;
            aimingWeightControl_network = aiming;
        }
    }
}
