/*
 * Checks how the graphics quality level is chosen: automatically from device memory, by the
 * program, or by the player through the menu. GraphicSetting makes the automatic choice when its
 * world steps, while GraphicSettings ties a drop-down to the levels and stores what is picked.
 * QualityChoice is the link between them, since its stored value and its fixed-by-program mark
 * decide whether the automatic choice runs. Device memory, level and store are therefore set
 * before the component is built and stepped.
 */
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Engine.Ui;
using Sandlot.Game.AppExtras;
using Sandlot.Game.Content.Menu;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Lobby;

namespace Sandlot.Game.Tests.AppExtras;

public sealed class QualityTests
{
    /// <summary>
    /// The threshold is 1500 MB inclusive: 1499 gives level 0 and 1500 gives level 1. More memory
    /// does not raise it to level 2.
    /// </summary>
    [Theory]
    [InlineData(512L, 0)]
    [InlineData(1499L, 0)]
    [InlineData(1500L, 1)]
    [InlineData(8192L, 1)]
    public void The_automatic_choice_takes_the_level_from_the_device_memory(long megabytes, int level)
    {
        using var app = new TestWorld("extras", frameTime: 0.02f);
        app.World.Device.SystemMemoryMegabytes = megabytes;
        // Starting from level 2 without expensive changes makes both asserts below meaningful, as
        // neither value can be left over from the start.
        app.World.Rendering.Quality.SetLevel(2, applyExpensiveChanges: false);
        app.Build(world => new SceneObject(world, "Settings").AddComponent<GraphicSetting>());
        app.Step();

        Assert.Equal(level, app.World.Rendering.Quality.Level);
        Assert.True(app.World.Rendering.Quality.ApplyExpensiveChanges);
        Assert.True(app.Log.Contains("my Ram is " + megabytes));
    }

    /// <summary>
    /// The player's stored level 2 applies only when the program has not fixed the quality; in the
    /// third case both are set and the program wins.
    /// </summary>
    [Theory]
    [InlineData(false, true, 2)]
    [InlineData(true, false, 0)]
    [InlineData(true, true, 0)]
    public void A_quality_the_player_or_the_program_chose_is_not_overridden(bool fixedByProgram, bool playerChoseHigh, int level)
    {
        using var app = new TestWorld("extras", frameTime: 0.02f);
        // The automatic choice would give level 1 for this much memory, which none of the cases
        // expects.
        app.World.Device.SystemMemoryMegabytes = 4096;
        app.World.Rendering.Quality.SetLevel(0);
        if (fixedByProgram)
        {
            QualityChoice.FixByProgram(app.World);
        }

        if (playerChoseHigh)
        {
            app.World.Store.SetInt(QualityChoice.StoreKey, 2);
        }

        app.Build(world => new SceneObject(world, "Settings").AddComponent<GraphicSetting>());
        app.Step();

        Assert.Equal(level, app.World.Rendering.Quality.Level);
        // This line is logged only by the automatic choice, so its absence shows that the choice
        // was skipped.
        Assert.False(app.Log.Contains("my Ram is "));
    }

    [Fact]
    public void The_menu_drop_down_lists_the_levels_shows_the_current_one_and_a_pick_applies_and_keeps_it()
    {
        using var harness = new LobbyHarness();
        var world = harness.AddPlayer("a");
        world.Device.SystemMemoryMegabytes = 1499;
        // The menu is loaded again so that it starts with the memory size set above.
        world.LoadScene(SceneNames.MainMenu);
        harness.Service.Step(2);

        var dropdown = world.Ui.FindElement<Dropdown>(MainMenuScene.QualityDropdownName)!;
        Assert.Equal(world.Rendering.Quality.Names, dropdown.Options);
        Assert.Equal(0, world.Rendering.Quality.Level);
        // The drop-down shows the level without writing it to the store, or the automatic choice
        // would lock itself in.
        Assert.Equal(0, dropdown.Value);
        // Showing the automatic level is not the player's choice.
        Assert.False(QualityChoice.HasPlayerChoice(world));

        Assert.True(world.Ui.Pick(MainMenuScene.QualityDropdownName, "High"));
        Assert.Equal(2, world.Rendering.Quality.Level);
        Assert.Equal(2, world.Store.GetInt(QualityChoice.StoreKey));

        // Back in the menu later, the choice holds and the list shows it; the options are not added twice.
        world.LoadScene(SceneNames.MainMenu);
        harness.Service.Step(2);
        dropdown = world.Ui.FindElement<Dropdown>(MainMenuScene.QualityDropdownName)!;
        Assert.Equal(2, world.Rendering.Quality.Level);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal(3, dropdown.Options.Count);
    }

    [Fact]
    public void SetQuality_applies_the_selected_index()
    {
        using var app = new TestWorld("extras", frameTime: 0.02f);
        var settings = app.Build(world =>
        {
            // The list starts empty and is filled from the quality names during the first step.
            var dropdown = UiBuilder.Dropdown(UiBuilder.Canvas(world, "Canvas").SceneObject, "Quality", []);
            var settings = dropdown.SceneObject.AddComponent<GraphicSettings>();
            settings.dropDown = dropdown;
            return settings;
        });
        app.World.Rendering.Quality.SetLevel(1);
        app.Step();
        Assert.Equal(["Low", "Medium", "High"], settings.dropDown!.Options);
        Assert.Equal(1, settings.dropDown.Value);

        // Setting the value silently leaves the level at 1, so only the direct SetQuality call can
        // bring it to 0.
        settings.dropDown.SetValueWithoutNotify(0);
        settings.SetQuality();
        Assert.Equal(0, app.World.Rendering.Quality.Level);
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, app.World.Store.GetInt(QualityChoice.StoreKey, -1));
    }
}
