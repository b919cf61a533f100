/*
 * Checks that the pause panel follows the Pause component's isPaused flag, which input and the
 * resume button change. Fixture builds a hidden panel and the component and steps once, so tests
 * start from a settled, unpaused state. Input is set between steps and its effect is read after
 * the next one. The last test does the same on the real player canvas of an offline character.
 */
using Sandlot.Engine.Input;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Engine.Ui;
using Sandlot.Game.AppExtras;
using Sandlot.Game.Content.Hud;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Player;

namespace Sandlot.Game.Tests.AppExtras;

public sealed class PauseTests : IDisposable
{
    // Stepped at 50 frames a second, one physics step a frame.
    private readonly TestWorld _app = new("extras", frameTime: 0.02f);

    public void Dispose() => _app.Dispose();

    private (TestWorld App, Pause Pause, SceneObject Panel) Fixture()
    {
        var app = _app;
        var (pause, panel) = app.Build(world =>
        {
            var panel = new SceneObject(world, "PausePanel");
            // The panel starts hidden, matching the component's unpaused state.
            panel.SetActive(false);
            var pause = new SceneObject(world, "Canvas").AddComponent<Pause>();
            pause.menu = panel;
            return (pause, panel);
        });
        app.Step();
        return (app, pause, panel);
    }

    [Fact]
    public void Pause_opens_the_panel_pressing_it_again_keeps_it_open_and_escape_closes_it()
    {
        var (app, pause, panel) = Fixture();
        Assert.False(pause.isPaused);
        Assert.False(panel.ActiveSelf);

        app.World.Input.PressButton(InputNames.Pause);
        app.Step();
        Assert.True(pause.isPaused);
        Assert.True(panel.ActiveSelf);

        // A button that stays down is not a new press, so it is released for a frame before being
        // pressed again.
        app.World.Input.ReleaseButton(InputNames.Pause);
        app.Step();
        app.World.Input.PressButton(InputNames.Pause);
        app.Step();
        // A toggle would have closed the panel here; the pause button only opens it.
        Assert.True(pause.isPaused);
        Assert.True(panel.ActiveSelf);

        app.World.Input.SetKey(Key.Escape, true);
        app.Step();
        Assert.False(pause.isPaused);
        Assert.False(panel.ActiveSelf);

        // Held keys are not new presses: the panel stays as it is.
        app.Step(3);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// The flag is first set to the opposite of the state under test. For false that means paused
    /// and shown, then the call, still shown, then hidden one frame later.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void ResumeButton_only_records_the_state_and_the_next_frame_shows_it(bool state, bool shownBefore, bool shownAfter)
    {
        var (app, pause, panel) = Fixture();
        pause.isPaused = !state;
        app.Step();
        Assert.Equal(shownBefore, panel.ActiveSelf);

        pause.ResumeButton(state);
        Assert.Equal(state, pause.isPaused);
        // The call changes only the flag; the panel is switched during the following step.
        Assert.Equal(shownBefore, panel.ActiveSelf);

        app.Step();
        Assert.Equal(shownAfter, panel.ActiveSelf);
    }

    [Fact]
    public void The_hud_pause_panel_opens_with_pause_and_its_resume_button_hides_it_on_the_next_frame()
    {
        using var offline = new OfflineCharacter();
        var world = offline.World;
        // The panel is reached through the tagged canvas, so this also proves that the template
        // wired the menu field.
        var panel = world.FindWithTag(Tags.PlayerCanvas)!.GetComponent<Pause>()!.menu!;
        Assert.Equal(PlayerCanvasTemplate.PausePanelName, panel.Name);
        Assert.False(panel.ActiveSelf);

        world.Input.PressButton(InputNames.Pause);
        offline.Step();
        Assert.True(panel.ActiveSelf);

        Assert.True(world.Ui.Click(PlayerCanvasTemplate.ResumeButtonName));
        // The click has already cleared the flag, but the panel stays visible until the component
        // next runs.
        Assert.True(panel.ActiveSelf);
        offline.Step();
        Assert.False(panel.ActiveSelf);
        // The pause panel does not stop the game.
        Assert.Equal(1f, world.Time.TimeScale);
    }
}
