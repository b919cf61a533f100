namespace Sandlot.Game.Vehicles;

/// <summary>
/// Engine notes as pitch factors of the engine loops. The car's note climbs through each gear's speed band and starts
/// each gear a step above the last one's start, so a shift drops the note by about a quarter, never to nothing.
/// </summary>
public static class EngineNote
{
    public const float CarIdle = 0.8f;
    public const float CarGearStep = 0.12f;
    public const float CarBand = 0.45f;

    /// <summary>How much full throttle lifts the note over a coasting engine.</summary>
    public const float CarThrottleLift = 0.06f;

    /// <summary>
    /// The gear for a speed (the highest threshold not above it; below the first, the first gear) and the note: the
    /// gear's base plus how far the speed is through that gear's band. Gear 0's band starts at standstill.
    /// </summary>
    public static float Car(float speedMph, float[] gearRatio, float throttle, out int gear)
    {
        gear = 0;
        if (!float.IsFinite(speedMph) || speedMph < 0f)
        {
            speedMph = 0f;
        }

        for (var i = 1; i < gearRatio.Length; i++)
        {
            if (gearRatio[i] <= speedMph)
            {
                gear = i;
            }
        }

        float fraction;
        if (gearRatio.Length == 0)
        {
            fraction = 0f;
        }
        else if (gear + 1 < gearRatio.Length)
        {
            var low = gear == 0 ? 0f : gearRatio[gear];
            var high = gearRatio[gear + 1];
            fraction = high > low ? Math.Clamp((speedMph - low) / (high - low), 0f, 1f) : 0f;
        }
        else
        {
            // Past the last threshold the note keeps rising a little, to a cap.
            var top = gearRatio[gear];
            fraction = 1f + (top > 0f ? MathF.Min(0.5f, (speedMph - top) / top) : 0f);
        }

        var load = float.IsFinite(throttle) ? Math.Clamp(MathF.Abs(throttle), 0f, 1f) : 0f;
        return (CarIdle + (gear * CarGearStep) + (CarBand * fraction)) * (1f + (CarThrottleLift * load));
    }

    /// <summary>The rotor note for an engine force: idle at 0, the normal note at a hover (about 10), a little higher at full climb.</summary>
    public static float Helicopter(float engineForce)
    {
        if (!float.IsFinite(engineForce) || engineForce < 0f)
        {
            engineForce = 0f;
        }

        return 0.6f + (0.4f * MathF.Min(1f, engineForce / 10f)) + (0.15f * Math.Clamp((engineForce - 10f) / 30f, 0f, 1f));
    }
}
