/*
 * Checks the camera behind a driven car, helicopter or aeroplane, and the car radio that sits on
 * that camera. Drive hides the differences between the three vehicles: it spawns one, seats the
 * guest and returns that client's world and vehicle. The tests then work on whichever camera the
 * guest's world is viewing through, which getting in has switched to the vehicle's.
 */
using System.Numerics;
using Sandlot.Engine.Audio.Synth;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Vehicles;
using Sandlot.Game.Vehicles.Car;

namespace Sandlot.Game.Tests.Vehicles;

public sealed class ChaseCameraTests
{
    public enum Kind
    {
        Car,
        Helicopter,
        Aeroplane,
    }

    /// <summary>Spawns the vehicle, has the guest get in, and returns the guest's world and the vehicle's root there.</summary>
    private static (World Driver, SceneObject Vehicle) Drive(MatchHarness match, Kind kind)
    {
        var guest = match[1];
        switch (kind)
        {
            case Kind.Car:
            {
                var id = CarWorld.Spawn(match, new Vector3(0f, 0f, 7f));
                CarWorld.Enter(match, guest, id);
                return (guest, CarWorld.Of(guest, id)!.SceneObject);
            }

            case Kind.Helicopter:
            {
                var id = HelicopterSeatWorld.Spawn(match, new Vector3(0f, 0f, 9f));
                HelicopterSeatWorld.Enter(match, guest, id);
                return (guest, HelicopterSeatWorld.Of(guest, id)!.SceneObject);
            }

            // Takes the aeroplane, the one kind without a case of its own.
            default:
            {
                var id = AeroplaneWorld.Spawn(match, new Vector3(0f, 0f, 12f));
                AeroplaneWorld.Enter(match, guest, id);
                return (guest, AeroplaneWorld.Of(guest, id)!.SceneObject);
            }
        }
    }

    [Theory]
    [InlineData(Kind.Car)]
    [InlineData(Kind.Helicopter)]
    [InlineData(Kind.Aeroplane)]
    public void The_drivers_view_trails_the_vehicle_and_eases_round_when_it_turns(Kind kind)
    {
        using var match = new MatchHarness(2);
        var (driver, vehicle) = Drive(match, kind);
        var view = driver.Rendering.ViewCamera!;
        var chase = view.GetComponent<VehicleCameraControl>();
        Assert.NotNull(chase);
        Assert.Same(vehicle.Transform, chase.playerCar);

        // Turn the vehicle a quarter round: the camera does not jump with it but eases round. An aeroplane is held
        // there, as its flight model would otherwise turn it back along its velocity.
        MatchHarness.Do(driver, () =>
        {
            var body = vehicle.GetComponent<RigidBody>()!;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.IsKinematic = kind == Kind.Aeroplane;
            vehicle.Transform.Rotation = MathEx.Euler(0f, 90f, 0f) * vehicle.Transform.Rotation;
        });
        match.Service.StepSeconds(0.1f);
        // The difference is wrapped, so yaws of 350 and 10 count as 20 degrees apart and not 340.
        var early = MathEx.DeltaAngle(MathEx.ToEuler(view.Transform.Rotation).Y, MathEx.ToEuler(vehicle.Transform.Rotation).Y);
        // The vehicle has just turned by 90 degrees, so after a tenth of a second the camera must
        // still have more than half of that to go.
        Assert.True(MathF.Abs(early) > 45f, $"the camera jumped round with the vehicle ({early:F1} degrees off; vehicle yaw {MathEx.ToEuler(vehicle.Transform.Rotation).Y:F1})");

        match.Service.StepSeconds(4f);
        var offset = view.Transform.Position - vehicle.Transform.Position;
        // Distance is measured on the flat and height separately, each within 0.2 of the camera's
        // own settings.
        Assert.Equal(chase.distance, new Vector2(offset.X, offset.Z).Length(), 0.2f);
        Assert.Equal(chase.height, offset.Y, 0.2f);
        var flatForward = Vector3.Normalize(new Vector3(vehicle.Transform.Forward.X, 0f, vehicle.Transform.Forward.Z));
        // A dot product of -1 is directly behind, and -0.95 allows about 18 degrees to either
        // side. Both vectors are flattened first, so height and pitch do not count.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(offset.X, 0f, offset.Z)), flatForward) < -0.95f, $"camera not behind the vehicle: {offset}");
        match.Service.AssertNoErrors();
    }

    [Fact]
    public void Only_the_driver_hears_the_car_radio_and_Music_silences_it()
    {
        using var match = new MatchHarness(2);
        var (driver, car) = Drive(match, Kind.Car);
        var radio = driver.Rendering.ViewCamera!.GetComponent<CarMusic>()!;
        var music = radio.myMusic!;
        Assert.Equal(SoundNames.RadioMusicLoop, music.Clip!.Name);
        Assert.True(music.Enabled);
        Assert.True(music.IsPlaying);
        var masterCopy = CarWorld.Of(match[0], car.GetComponent<Engine.Networking.NetworkView>()!.ViewId)!;
        // The search has to include inactive objects, because in the master's world the radio
        // exists but lies under a switched-off object.
        Assert.False(masterCopy.SceneObject.GetComponentInChildren<CarMusic>(includeInactive: true)!.SceneObject.ActiveInHierarchy);

        // Only the driver's world receives the press, just as only the driver hears the radio.
        driver.Input.PressButton(InputNames.Music);
        match.Service.StepSeconds(0.1f);
        Assert.False(music.Enabled);
        match.Service.AssertNoErrors();
    }
}
