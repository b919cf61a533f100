/*
 * Checks the components that buttons call to switch tabs, show or hide a panel and load a level.
 * The category tests share the world in the field and build three tab objects through Tabs, then
 * read which of them are active. The panel and level tests make their own worlds, because loading
 * a level needs one that knows the game's scenes.
 */
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Game.AppExtras;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Support;

namespace Sandlot.Game.Tests.AppExtras;

public sealed class PanelButtonTests : IDisposable
{
    // Stepped at 50 frames a second, one physics step a frame.
    private readonly TestWorld _app = new("extras", frameTime: 0.02f);

    public void Dispose() => _app.Dispose();

    private (TestWorld App, CategoryChange Tabs) Tabs()
    {
        var app = _app;
        var tabs = app.Build(world =>
        {
            var root = new SceneObject(world, "Tabs");
            var tabs = root.AddComponent<CategoryChange>();
            tabs.category = [new SceneObject(world, "A", root.Transform), new SceneObject(world, "B", root.Transform), new SceneObject(world, "C", root.Transform)];
            return tabs;
        });
        return (app, tabs);
    }

    [Theory]
    [InlineData(0, new[] { true, false, false })]
    [InlineData(1, new[] { false, true, false })]
    [InlineData(2, new[] { false, false, true })]
    public void ChangeCategory_shows_only_the_chosen_object(int num, bool[] active)
    {
        var (_, tabs) = Tabs();
        tabs.ChangeCategory(num);
        // ActiveSelf is read for all three objects, so a second tab left on would fail as well as
        // a wrong one.
        Assert.Equal(active, Array.ConvertAll(tabs.category, o => o.ActiveSelf));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void ChangeCategory_refuses_an_index_out_of_range_and_leaves_the_tabs_as_they_were(int num)
    {
        var (app, tabs) = Tabs();
        // The error is announced before the call that logs it, and its text carries the refused
        // index, such as -1 or 3.
        app.ExpectError($"There is no category {num}");
        // A valid choice comes first, so the later check can tell tabs left alone from tabs reset
        // to the first one.
        tabs.ChangeCategory(1);
        tabs.ChangeCategory(num);
        Assert.Equal([false, true, false], Array.ConvertAll(tabs.category, o => o.ActiveSelf));
        Assert.True(app.Log.Contains($"There is no category {num}"));
        Assert.Equal(1, app.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void ShowPanel_and_HidePanel_switch_the_object()
    {
        using var app = new TestWorld("extras", frameTime: 0.02f);
        var (buttons, panel) = app.Build(world => (new SceneObject(world, "Buttons").AddComponent<ButtonManager>(), new SceneObject(world, "Panel")));
        // A new object starts active, so hiding comes first to make both calls change something.
        buttons.HidePanel(panel);
        Assert.False(panel.ActiveSelf);
        buttons.ShowPanel(panel);
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void LoadLevel_loads_the_scene_with_that_build_index()
    {
        using var app = GameWorld.Offline("extras", frameTime: 0.02f);
        var index = app.World.Scenes.IndexOf(SceneNames.Maps[1]);
        // The buttons' object is marked to outlive the scene change it asks for.
        var buttons = app.Build(world => new SceneObject(world, "Buttons") { KeepAcrossScenes = true }.AddComponent<ButtonManager>());
        buttons.LoadLevel(index);
        // The load is requested by the call above, and the new scene is checked after a step.
        app.Step();
        Assert.Equal(SceneNames.Maps[1], app.World.ActiveSceneName);
    }
}
