/*
 * Works the sample scene's panel by element name and checks the result in the status text or in
 * the object that the control governs. BuildSample fills the test world and steps it twice before
 * a test touches the panel. Dispose ends the world after each test.
 */
using Sandlot.Desktop.Sample;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Engine.Ui;

namespace Sandlot.Desktop.Tests.Sample;

/// <summary>The sample scene's panel, worked headless the way a player would with the mouse and keyboard.</summary>
public sealed class SampleUiPanelTests : IDisposable
{
    private readonly TestWorld _test = new(new WorldOptions { Name = "sample", Seed = 1 });

    public void Dispose() => _test.Dispose();

    private World BuildSample()
    {
        var world = _test.World;
        SampleScene.Build(world, stress: false);
        world.Step(2);
        return world;
    }

    /// <summary>
    /// A missing "Status" element ends the test with a null reference, not with a failed
    /// comparison.
    /// </summary>
    private static string Status(World world) => world.Ui.FindElement<Text>("Status")!.Value;

    [Fact]
    public void Every_control_on_the_panel_does_what_it_says()
    {
        var world = BuildSample();

        Assert.True(world.Ui.Click("Click Button"));
        Assert.True(world.Ui.Click("Click Button"));
        Assert.Equal("Clicked 2 times", Status(world));

        Assert.True(world.Ui.Type("Name Field", "Ada", submit: true));
        Assert.Equal("Hello, Ada", Status(world));

        Assert.True(world.Ui.Pick("Quality Dropdown", 0));
        Assert.Equal(0, world.Rendering.Quality.Level);
        // The name is looked up at the picked index, so renaming a quality level does not break
        // the test.
        Assert.Equal("Quality: " + world.Rendering.Quality.Names[0], Status(world));

        var smoke = world.Find("Smoke")!.GetComponent<ParticleEffect>()!;
        // The effect plays from the start, so the first click must stop it and the second start it
        // again.
        Assert.True(smoke.IsPlaying);
        Assert.True(world.Ui.Click("Smoke Toggle"));
        Assert.False(smoke.IsPlaying);
        Assert.True(world.Ui.Click("Smoke Toggle"));
        Assert.True(smoke.IsPlaying);
    }

    [Fact]
    public void The_row_list_holds_more_than_it_shows_and_scrolls()
    {
        var world = BuildSample();
        var list = world.Ui.FindElement<ScrollView>("Row List")!;

        // Without this check the test would prove little: a list that fits its view has a largest
        // offset of 0, and the final comparison would hold without scrolling.
        Assert.True(list.MaxOffset > 0f);
        list.ScrollToEnd();
        world.Step();
        Assert.Equal(list.MaxOffset, list.Offset);
    }
}
