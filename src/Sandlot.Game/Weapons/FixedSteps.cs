using Sandlot.Engine.Scene;

namespace Sandlot.Game.Weapons;

/// <summary>
/// Weapon timing on the fixed-step clock, counted in whole physics steps. Times stay in seconds (a whole number of
/// steps), but comparing and adding them as floats lets rounding add a step now and then: a 0.3 s interval took 16
/// steps of 0.02 s about one time in four.
/// </summary>
public static class FixedSteps
{
    /// <summary>
    /// A quarter step of slack, so a time that is a whole number of steps reads as that number even where float
    /// seconds have lost a little precision; a rate between steps waits for the next whole step.
    /// </summary>
    private const double Slack = 0.25;

    /// <summary>Whole steps a span of seconds lasts: the first step at or after it.</summary>
    public static long ToSteps(World world, float seconds)
    {
        var dt = world.Time.FixedDeltaTime;
        return dt <= 0f ? 0 : (long)Math.Ceiling((seconds / (double)dt) - Slack);
    }

    /// <summary>Whether the fixed-step clock has reached the given time.</summary>
    public static bool Reached(World world, float time) => world.Time.FixedStepCount >= ToSteps(world, time);

    /// <summary>The time, on the fixed-step clock, a span of seconds from now.</summary>
    public static float After(World world, float seconds) =>
        (float)((world.Time.FixedStepCount + ToSteps(world, seconds)) * (double)world.Time.FixedDeltaTime);
}
