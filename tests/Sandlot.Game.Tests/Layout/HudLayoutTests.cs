using Sandlot.Engine.Ui;
using Sandlot.Game.Content.Hud;
using Sandlot.Game.Content.Menu.Settings;
using Sandlot.Game.Lobby;
using Sandlot.Game.Platform;
using Sandlot.Game.Tests.Match;

namespace Sandlot.Game.Tests.Layout;

/// <summary>The match HUD with the advert card of a death over it: the respawn panel and every control stay reachable.</summary>
public class HudLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    [InlineData(1600, 540)]
    public void The_death_advert_never_covers_the_respawn_panel_or_a_control(int width, int height)
    {
        using var match = new MatchHarness(1);
        var world = match[0];
        world.Ui.SetScreenSize(width, height);
        var card = new InterstitialCard(world);
        Advertising.Use(world, card);

        // A death as the health component runs it: dead first, then the advert timer asks for the card, then the respawn panel opens.
        MatchHarness.Do(world, () =>
        {
            MatchHarness.Manager(world)!.player!.GetComponent<Sandlot.Game.Player.PlayerManager>()!.Death();
            MatchHarness.Manager(world)!.reklama!.ShowInterstitialTimer();
            MatchHarness.Hud(world)!.RespawnPanelActive();
        });
        match.Service.StepSeconds(2.2f);

        Assert.Equal(1, card.Requests);
        var strip = world.Ui.Find(InterstitialCard.StripName)!.GetComponent<Engine.Ui.UiRect>()!.ScreenRect;
        var panel = world.Ui.Find(PlayerCanvasTemplate.RespawnPanelName)!.GetComponent<Engine.Ui.UiRect>()!.ScreenRect;
        Assert.True(strip.Y >= panel.YMax, $"the strip {strip} overlaps the respawn panel {panel}");
        Assert.True(strip.YMax <= height, $"the strip {strip} leaves the screen");
        Assert.NotNull(world.Ui.Find(PlayerCanvasTemplate.RespawnButtonName));
        Assert.Empty(UiCoverage.Problems(world));
        Assert.True(world.Ui.Click(PlayerCanvasTemplate.RespawnButtonName));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    public void The_pause_panel_and_its_settings_screen_leave_every_control_reachable(int width, int height)
    {
        using var match = new MatchHarness(1);
        var world = match[0];
        world.Ui.SetScreenSize(width, height);
        // As the desktop starts: keyboard and mouse, no on-screen stick and pad.
        world.Find(PlayerCanvasTemplate.TouchControlsName)!.SetActive(false);
        world.Input.PressButton("Pause");
        match.Service.Step(2);
        var problems = UiCoverage.Problems(world);
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        Assert.True(world.Ui.Click(SettingsScreenBuilder.OpenButtonName));
        match.Service.Step(2);
        Assert.Null(world.Ui.Find(PlayerCanvasTemplate.ResumeButtonName));
        Assert.NotNull(world.Ui.Find(SettingsScreenBuilder.PanelName));
    }
}
