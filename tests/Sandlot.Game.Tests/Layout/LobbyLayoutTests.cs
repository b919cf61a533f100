/*
 * Opens the menu's screens at several window sizes and hands each to UiCoverage, which reports
 * controls that cannot be reached. Open leads from the main page to the wanted screen by the same
 * clicks a player makes. A second test checks on which page the banner card appears, with adverts
 * on and off.
 */
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Content.Menu;
using Sandlot.Game.Content.Menu.Settings;
using Sandlot.Game.Platform;
using Sandlot.Game.Tests.Lobby;

namespace Sandlot.Game.Tests.Layout;

/// <summary>The menu's screens lay out without a covered control from the smallest window (960 x 540) up, in any shape.</summary>
public class LobbyLayoutTests
{
    /// <summary>
    /// Five sizes times five screens give 25 cases. The sizes include a narrow 4:3 window and a
    /// very wide one, where side by side panels are most likely to collide.
    /// </summary>
    public static TheoryData<int, int, string> Screens()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1280, 720), (960, 540), (960, 720), (1600, 540), (1920, 1080) })
        {
            foreach (var screen in new[] { "main", "rooms", "lan", "settings", "keys" })
            {
                data.Add(w, h, screen);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_control_is_covered_or_off_screen(int width, int height, string screen)
    {
        using var harness = new LobbyHarness();
        var world = harness.AddPlayer("a");
        world.Ui.SetScreenSize(width, height);
        // Steps once the size is set, so the menu exists at that size before Open clicks in it,
        // and again afterwards so the new screen can appear.
        harness.Service.Step(2);
        Open(harness, world, screen);
        harness.Service.Step(2);

        Assert.Empty(UiCoverage.Problems(world));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_also_from_us_card_shows_on_the_main_page_only_and_never_with_adverts_off(bool advertsOff, bool shownOnMain)
    {
        using var harness = new LobbyHarness();
        var world = harness.AddPlayer("a");
        // Adverts are turned off before the menu is first stepped here, so the banner lookup sees
        // a menu that ran with them off from its first step in this test.
        if (advertsOff)
        {
            Advertising.TurnOff(world);
        }

        harness.Service.Step(2);
        Assert.Equal(shownOnMain, world.Ui.Find(MainMenuScene.BannerName) != null);

        harness.OpenMultiplayer(world);
        // Leaving the main page must remove the banner in both cases, and the settings panel must
        // not be showing either.
        Assert.Null(world.Ui.Find(MainMenuScene.BannerName));
        Assert.Null(world.Ui.Find(MainMenuScene.SettingsPanelName));
    }

    /// <summary>
    /// Each click is asserted, so a missing or unclickable button fails here and the wrong screen
    /// is not checked in its place. "main" falls to the default, as the menu already starts there.
    /// </summary>
    private static void Open(LobbyHarness harness, World world, string screen)
    {
        switch (screen)
        {
            case "rooms":
                harness.OpenMultiplayer(world);
                break;
            case "lan":
                harness.OpenMultiplayer(world);
                Assert.True(world.Ui.Click(MainMenuScene.LanTabName));
                break;
            case "settings":
                Assert.True(world.Ui.Click(SettingsScreenBuilder.OpenButtonName));
                break;
            case "keys":
                // The keys tab lies inside the settings screen, which therefore has to be opened
                // first.
                Assert.True(world.Ui.Click(SettingsScreenBuilder.OpenButtonName));
                Assert.True(world.Ui.Click(SettingsScreenBuilder.KeysTabName));
                break;
            default:
                break;
        }
    }
}
