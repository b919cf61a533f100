/*
 * Sets up one object with an audio source and the car radio, then drives the Music button through
 * simulated input.
 */
using Sandlot.Engine.Audio;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Scenery;
using Sandlot.Game.Vehicles.Car;

namespace Sandlot.Game.Tests.Vehicles.Car;

public sealed class CarMusicTests
{
    [Fact]
    public void Holding_Music_silences_the_radio_for_good()
    {
        using var scene = new SceneryWorld();
        var car = scene.Object("Car");
        var source = car.AddComponent<AudioSource>();
        var radio = car.AddComponent<CarMusic>();
        scene.World.Input.RegisterButton(InputNames.Music);
        // The first steps run with the button up, so the source is seen linked and playing before
        // the press is tried.
        scene.Step(5);
        Assert.Same(source, radio.myMusic);
        Assert.True(source.Enabled);

        scene.World.Input.PressButton(InputNames.Music);
        scene.Step(1);
        Assert.False(source.Enabled);

        scene.World.Input.ReleaseButton(InputNames.Music);
        scene.Step(30);
        Assert.False(source.Enabled);
        Assert.Equal(0, scene.Errors);
    }
}
