using Sandlot.Engine.Audio;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Vehicles.Car;

/// <summary>The car radio: holding "Music" silences it for good.</summary>
public class CarMusic : Component
{
    public AudioSource? myMusic;

    protected override void OnFirstActive() => myMusic = GetComponent<AudioSource>();

    protected override void OnFrame()
    {
        // One way only: the radio stays off for the life of the car.
        if (myMusic != null && World.Input.GetButton(InputNames.Music))
        {
            myMusic.Enabled = false;
        }
    }
}
