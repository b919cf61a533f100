/*
 * Checks the smoothed frame-time label: its arithmetic, how often it is rebuilt and how its
 * strings are reused. Each test makes its own TestWorld, builds a label through CreateDisplay and
 * steps with an explicit frame time, so the expected figures follow from the number of frames
 * alone. Expected formats the figures independently of the component.
 */
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Engine.Ui;
using Sandlot.Game.AppExtras;

namespace Sandlot.Game.Tests.AppExtras;

public sealed class FpsDisplayTests
{
    [Theory]
    [InlineData(0.02f, 0.5f, 25, "20.0 ms (50 fps)")]
    [InlineData(0.04f, 1f, 25, "40.0 ms (25 fps)")]
    public void The_text_shows_the_smoothed_frame_time_and_rate_once_interval_has_passed(float frameTime, float interval, int framesToInterval, string settled)
    {
        using var test = new TestWorld();
        var world = test.World;
        var display = CreateDisplay(world, interval);
        world.Step(1, frameTime);
        // Smoothing starts at zero and moves a tenth of the way to the frame time each frame, so
        // one 0.02 s frame gives 0.002.
        Assert.Equal(frameTime * 0.1f, display.deltaTime, 5);
        // With the step above this makes one frame less than the interval, 24 of 25, so the
        // initial text must still stand.
        world.Step(framesToInterval - 2, frameTime);
        Assert.Equal("waiting", display.text!.Value);

        world.Step(1, frameTime);
        Assert.Equal(0f, display.timer);
        // The remaining gap shrinks by 0.9 a frame. After 25 frames of 0.02 s it is about 7%,
        // giving 0.0186 s, shown as "18.6 ms (54 fps)".
        var smoothed = frameTime * (1f - MathF.Pow(0.9f, framesToInterval));
        Assert.Equal(Expected(smoothed), display.text.Value);

        // Long after, the smoothing has settled on the frame time.
        world.Step(framesToInterval * 20, frameTime);
        Assert.Equal(settled, display.text.Value);
    }

    [Fact]
    public void The_text_is_only_rebuilt_when_the_interval_has_passed()
    {
        using var test = new TestWorld();
        var world = test.World;
        var display = CreateDisplay(world, 0.5f);
        world.Step(25, 0.02f);
        var shown = display.text!.Value;
        world.Step(24, 0.02f);
        // Reference identity matters here: an equal but newly built string would pass
        // Assert.Equal.
        Assert.Same(shown, display.text.Value);
        world.Step(1, 0.02f);
        Assert.NotSame(shown, display.text.Value);
    }

    [Fact]
    public void A_steady_rate_shows_the_text_it_made_before_instead_of_a_new_one()
    {
        using var test = new TestWorld();
        var world = test.World;
        var display = CreateDisplay(world, 0.5f);
        // Long enough for the smoothing to settle on 20 ms, so the figures repeat.
        world.Step(1000, 0.02f);
        var shown = display.text!.Value;
        Assert.Equal("20.0 ms (50 fps)", shown);
        world.Step(25, 0.02f);
        Assert.Same(shown, display.text.Value);

        // Other figures make another text, and the first comes back as the same string.
        world.Step(200, 0.04f);
        // The 200 slower frames settle the smoothing on 40 ms, which forces a different text in
        // between.
        Assert.Equal("40.0 ms (25 fps)", display.text.Value);
        world.Step(1000, 0.02f);
        Assert.Same(shown, display.text.Value);
    }

    private static FpsDisplay CreateDisplay(World world, float interval)
    {
        using (world.BeginConstruction())
        {
            var label = UiBuilder.Label(UiBuilder.Canvas(world, "Canvas").SceneObject, "Fps", "waiting");
            var display = label.SceneObject.AddComponent<FpsDisplay>();
            display.interval = interval;
            return display;
        }
    }

    private static string Expected(float smoothed) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", smoothed * 1000f, 1f / smoothed);
}
