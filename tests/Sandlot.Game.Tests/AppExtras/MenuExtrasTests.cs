/*
 * Drives the real main menu through a LobbyHarness and checks its small extras: screen sleep, link
 * buttons, tabs and the frame-time label. A test adds a player, steps the service so the menu is
 * up, then clicks and finds elements by name in that player's world. The last test needs no menu
 * and uses a bare TestWorld for the Url component alone.
 */
using Sandlot.Engine.Platform;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Engine.Ui;
using Sandlot.Game.AppExtras;
using Sandlot.Game.Content.Menu;
using Sandlot.Game.Platform;
using Sandlot.Game.Tests.Lobby;

namespace Sandlot.Game.Tests.AppExtras;

public sealed class MenuExtrasTests
{
    [Fact]
    public void The_menu_keeps_the_screen_awake()
    {
        using var harness = new LobbyHarness();
        var world = harness.AddPlayer("a");
        harness.Service.Step(2);
        Assert.Equal(ScreenSleepTimeout.Never, world.Device.SleepTimeout);
    }

    [Theory]
    [InlineData("MakerLink", "https://example.org/maker")]
    [InlineData("FirstTitleLink", "https://example.org/one")]
    [InlineData("SecondTitleLink", "https://example.org/two")]
    [InlineData("PromoButton", "https://example.org/promo")]
    public void Each_link_button_opens_its_address_from_the_settings(string button, string url)
    {
        using var harness = new LobbyHarness();
        var world = harness.AddPlayer("a");
        // Each address is different, so a button wired to the wrong setting fails its case.
        GameSettings.Use(world, new GameSettings
        {
            MakerPageUrl = "https://example.org/maker",
            FirstTitleUrl = "https://example.org/one",
            SecondTitleUrl = "https://example.org/two",
            CrossPromotionUrl = "https://example.org/promo",
        });
        var opened = new List<string>();
        // The opener records the link instead of launching anything, and returns true to report
        // that the link was handled.
        world.Device.LinkOpener = link =>
        {
            opened.Add(link);
            return true;
        };
        harness.Service.Step(2);
        // The link buttons sit behind this tab, so it has to be opened before they can be clicked.
        Assert.True(world.Ui.Click("LinksTab"));

        Assert.True(world.Ui.Click(button));
        // Comparing the whole list also catches a click that opens its link twice.
        Assert.Equal([url], opened);
    }

    [Fact]
    public void The_tabs_show_one_page_at_a_time()
    {
        using var harness = new LobbyHarness();
        var world = harness.AddPlayer("a");
        harness.Service.Step(2);
        Assert.NotNull(world.Ui.Find("GraphicsPage"));
        // Find gives null for a page that is not showing, which is how the test tells the tabs
        // apart.
        Assert.Null(world.Ui.Find("LinksPage"));

        Assert.True(world.Ui.Click("LinksTab"));
        Assert.Null(world.Ui.Find("GraphicsPage"));
        Assert.NotNull(world.Ui.Find("LinksPage"));

        Assert.True(world.Ui.Click("GraphicsTab"));
        Assert.NotNull(world.Ui.Find("GraphicsPage"));
        Assert.Null(world.Ui.Find("LinksPage"));
    }

    [Fact]
    public void The_frame_time_label_fills_in()
    {
        using var harness = new LobbyHarness();
        var world = harness.AddPlayer("a");
        harness.Service.StepSeconds(1f);
        // Only the shape is checked, such as "20.0 ms (50 fps)", so the test does not depend on
        // the harness's frame time.
        Assert.Matches(@"^\d+\.\d ms \(\d+ fps\)$", world.Ui.FindElement<Text>(MainMenuScene.FpsLabelName)!.Value);
    }

    [Fact]
    public void A_world_without_settings_opens_the_default_links()
    {
        using var app = new TestWorld("extras", frameTime: 0.02f);
        var url = app.Build(world => new SceneObject(world, "Link").AddComponent<Url>());
        url.url();
        // With no opener set the device still remembers the link, and the log says that nothing
        // opened it.
        Assert.Equal(new GameSettings().MakerPageUrl, app.World.Device.LastLink);
        Assert.StartsWith("https://example.com/", app.World.Device.LastLink, StringComparison.Ordinal);
        Assert.True(app.Log.Contains("No link opener is set"));
    }
}
