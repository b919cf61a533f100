/*
 * Checks how world time turns frame times into physics steps of 0.02 s, under the time scale, the
 * step cap and the bounds on bad input. The step tests add a StepCounter to a world, pass chosen
 * frame times straight to World.Frame and compare what it saw in its callbacks; the others read
 * the world's clocks directly.
 */
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;

namespace Sandlot.Engine.Tests.Time;

public sealed class GameTimeTests
{
    /// <summary>
    /// Below the cap, the steps are frames * frameTime * timeScale / 0.02, rounded down: 7 frames
    /// of 0.01 s give 3.5 and run 3. The last two rows hit the default cap: 0.25 s is worth 12
    /// steps, yet 2 frames run 16, which is 8 a frame.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 10, 10)]
    [InlineData(1f / 60f, 1f, 60, 50)]
    [InlineData(0.05f, 1f, 4, 10)]
    [InlineData(0.01f, 1f, 7, 3)]
    [InlineData(0.02f, 0.5f, 10, 5)]
    [InlineData(0.02f, 0f, 10, 0)]
    [InlineData(0.25f, 1f, 2, 16)]
    [InlineData(1f, 1f, 2, 16)]
    public void Fixed_steps_follow_the_accumulated_scaled_time_within_the_cap(float frameTime, float timeScale, int frames, int expectedSteps)
    {
        using var test = new TestWorld();
        var world = test.World;
        world.Time.TimeScale = timeScale;
        var counter = new SceneObject(world, "Counter").AddComponent<StepCounter>();

        for (var i = 0; i < frames; i++)
        {
            world.Frame(frameTime);
        }

        Assert.Equal(expectedSteps, counter.Steps);
    }

    [Fact]
    public void Steps_beyond_the_cap_are_dropped_not_carried_into_later_frames()
    {
        using var test = new TestWorld();
        var world = test.World;
        world.Time.MaxStepsPerFrame = 3;
        var counter = new SceneObject(world, "Counter").AddComponent<StepCounter>();

        // 0.2 s is worth 10 steps but the cap lets 3 run. If the other 7 were carried over, the
        // next frame would run 3 again; it runs 1, for 3 + 1 = 4.
        world.Frame(0.2f);
        Assert.Equal(3, counter.Steps);
        world.Frame(0.02f);
        Assert.Equal(4, counter.Steps);
        Assert.InRange(world.Time.StepInterpolation, 0f, 1f);
    }

    [Fact]
    public void Inside_a_step_fixed_time_is_when_the_step_began_and_delta_time_is_the_step_length()
    {
        using var test = new TestWorld();
        var world = test.World;
        var counter = new SceneObject(world, "Counter").AddComponent<StepCounter>();

        world.Frame(0.06f);
        world.Frame(0.02f);

        // The first frame runs three steps, beginning at 0, 0.02 and 0.04, and the second runs one
        // at 0.06. Rounding hides the float error of the sums.
        Assert.Equal([0f, 0.02f, 0.04f, 0.06f], counter.FixedTimes.Select(f => MathF.Round(f, 5)));
        Assert.All(counter.DeltaTimes, d => Assert.Equal(0.02f, d));
        // OnFrame overwrites this value, so the second frame's 0.02 is left and not the first
        // one's 0.06.
        Assert.Equal(0.02f, counter.FrameDeltaTime);
        Assert.Equal(2, world.Time.FrameCount);
    }

    [Fact]
    public void Time_scale_scales_frame_time_and_the_clock_but_not_unscaled_time()
    {
        using var test = new TestWorld();
        var world = test.World;
        world.Time.TimeScale = 0.25f;

        world.Frame(0.1f);
        world.Frame(0.1f);

        // DeltaTime covers the last frame alone, 0.1 * 0.25 = 0.025, while the clocks sum both
        // frames: 0.05 scaled and 0.2 unscaled.
        Assert.Equal(0.025f, world.Time.DeltaTime, 5);
        Assert.Equal(0.05f, world.Time.Time, 5);
        Assert.Equal(0.2f, world.Time.UnscaledTime, 5);
        Assert.Equal(2, world.Time.FrameCount);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(10f, 1f / 3f)]
    public void A_negative_broken_or_huge_frame_time_is_bounded(float frameTime, float expected)
    {
        using var t = new TestWorld(frameTime: 0.02f);

        t.World.Frame(frameTime);

        // Negative and NaN count as 0, and 10 s is cut to a third of a second. After a single
        // frame at the default time scale, the clock equals that bounded value.
        Assert.Equal(expected, t.World.Time.UnscaledDeltaTime, 6);
        Assert.Equal(expected, t.World.Time.Time, 6);
    }

    private sealed class StepCounter : Component
    {
        public int Steps { get; private set; }

        public List<float> FixedTimes { get; } = [];

        public List<float> DeltaTimes { get; } = [];

        public float FrameDeltaTime { get; private set; }

        protected internal override void OnPhysicsStep()
        {
            Steps++;
            FixedTimes.Add(World.Time.FixedTime);
            DeltaTimes.Add(World.Time.DeltaTime);
        }

        protected internal override void OnFrame() => FrameDeltaTime = World.Time.DeltaTime;
    }
}
