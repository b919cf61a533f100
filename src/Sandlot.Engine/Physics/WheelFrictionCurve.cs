namespace Sandlot.Engine.Physics;

/// <summary>
/// A tyre's grip against slip: rising from (0, 0) to the extremum, then falling to the asymptote and staying
/// there; the grip is a friction coefficient times <see cref="Stiffness"/>.
/// </summary>
public readonly record struct WheelFrictionCurve(float ExtremumSlip, float ExtremumValue, float AsymptoteSlip, float AsymptoteValue, float Stiffness)
{
    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);

    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Every number finite and none negative: a wheel takes no other curve.</summary>
    public bool IsValid =>
        float.IsFinite(ExtremumSlip) && float.IsFinite(ExtremumValue) && float.IsFinite(AsymptoteSlip) && float.IsFinite(AsymptoteValue) && float.IsFinite(Stiffness)
        && ExtremumSlip >= 0f && ExtremumValue >= 0f && AsymptoteSlip >= 0f && AsymptoteValue >= 0f && Stiffness >= 0f;

    /// <summary>The grip coefficient at a slip (sign ignored).</summary>
    public float Evaluate(float slip)
    {
        var s = MathF.Abs(slip);
        float value;
        if (s <= ExtremumSlip)
        {
            value = ExtremumSlip <= 0f ? ExtremumValue : ExtremumValue * (s / ExtremumSlip);
        }
        else if (s < AsymptoteSlip)
        {
            var t = (s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
            value = ExtremumValue + ((AsymptoteValue - ExtremumValue) * t);
        }
        else
        {
            value = AsymptoteValue;
        }

        return value * Stiffness;
    }
}
