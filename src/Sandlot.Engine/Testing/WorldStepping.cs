using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Testing;

/// <summary>Steps a world at a fixed frame time, for tests, demos and scripted runs. Waits are bounded by frames.</summary>
public static class WorldStepping
{
    public const float DefaultFrameTime = 1f / 60f;

    public static void Step(this World world, int frames = 1, float frameTime = DefaultFrameTime)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Frame(frameTime);
        }
    }

    public static void StepSeconds(this World world, float seconds, float frameTime = DefaultFrameTime)
    {
        var frames = (int)MathF.Ceiling((seconds / frameTime) - 1e-4f);
        world.Step(frames, frameTime);
    }

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/> frames; true if it came to hold.</summary>
    public static bool StepUntil(this World world, Func<bool> condition, int maxFrames = 300, float frameTime = DefaultFrameTime)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            world.Frame(frameTime);
        }

        return condition();
    }
}
