/*
 * Checks the rotating cross-promotion picture and its link by stepping a small test world through
 * simulated time. Fixture builds a canvas with an image and the ChangeCpImage component, then
 * hands back the world, the component and the textures it should cycle through. The tests compare
 * textures by reference, since all four are blank 1x1 pictures that only identity can tell apart.
 * xUnit makes a new instance for each case, so the world in the field is not shared between tests.
 */
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Engine.Ui;
using Sandlot.Game.AppExtras;

namespace Sandlot.Game.Tests.AppExtras;

public sealed class ChangeCpImageTests : IDisposable
{
    // Stepped at 50 frames a second, one physics step a frame.
    private readonly TestWorld _app = new("extras", frameTime: 0.02f);

    public void Dispose() => _app.Dispose();

    private (TestWorld App, ChangeCpImage Banner, Texture[] Pictures) Fixture()
    {
        var app = _app;
        // Four pictures: only the first three are ever shown.
        Texture[] pictures = [new(1, 1), new(1, 1), new(1, 1), new(1, 1)];
        var banner = app.Build(world =>
        {
            var canvas = UiBuilder.Canvas(world, "Canvas").SceneObject;
            var image = UiBuilder.Panel(canvas, "Picture", Engine.Mathematics.Color.White);
            var banner = new SceneObject(world, "Banner", canvas.Transform).AddComponent<ChangeCpImage>();
            banner.MainImage = image;
            banner.Images = pictures;
            return banner;
        });
        return (app, banner, pictures);
    }

    [Fact]
    public void The_pictures_change_every_two_seconds_first_second_third_first()
    {
        var (app, banner, pictures) = Fixture();
        for (var change = 1; change <= 6; change++)
        {
            // Just before each change the previous picture still shows; just after it, the next of 0, 1, 2.
            app.StepSeconds(change == 1 ? 1.9f : 1.8f);
            // On the first pass nothing has been assigned yet, hence null. For change 4 the checks
            // fall at 7.9 s and 8.1 s: pictures[2] before, then (4 - 1) % 3 = 0 after.
            Assert.Same(change == 1 ? null : pictures[(change - 2) % 3], banner.MainImage!.Texture);
            app.StepSeconds(0.2f);
            Assert.Same(pictures[(change - 1) % 3], banner.MainImage.Texture);
        }
    }

    [Fact]
    public void Deactivating_stops_the_cycle_and_activating_starts_anew_from_the_current_index()
    {
        var (app, banner, pictures) = Fixture();
        app.StepSeconds(2.1f);
        Assert.Same(pictures[0], banner.MainImage!.Texture);
        // The index already points at the picture to show next, not at the one on screen.
        Assert.Equal(1, banner.i);

        banner.SceneObject.SetActive(false);
        // Five seconds would hold two changes if the cycle kept running while inactive.
        app.StepSeconds(5f);
        Assert.Same(pictures[0], banner.MainImage.Texture);

        banner.SceneObject.SetActive(true);
        // The full two seconds are waited again after activation, so 1.9 s is still too early.
        app.StepSeconds(1.9f);
        Assert.Same(pictures[0], banner.MainImage.Texture);
        app.StepSeconds(0.2f);
        Assert.Same(pictures[1], banner.MainImage.Texture);
        // One cycle only, even after the object was switched off and on.
        app.StepSeconds(2f);
        Assert.Same(pictures[2], banner.MainImage.Texture);
        Assert.Equal(0, banner.i);
    }

    [Fact]
    public void CpAd_opens_the_cross_promotion_page()
    {
        var (app, banner, _) = Fixture();
        string? opened = null;
        app.World.Device.LinkOpener = url =>
        {
            opened = url;
            return true;
        };
        banner.CpAd();
        Assert.Equal(Game.Platform.GameSettings.Of(app.World).CrossPromotionUrl, opened);
    }
}
