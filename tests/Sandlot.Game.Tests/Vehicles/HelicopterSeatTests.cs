/*
 * Tests what a helicopter adds to the shared seat rules when two clients see it, and that the
 * spawn menu can create one. The first test is a single flight in order: enter, climb, leave in
 * the air, fall and park. It compares the pilot's copy with the master's at each stage. Checks on
 * the client that acted follow its click directly, while those on the other client wait for the
 * network with StepUntilOrFail. The second test clicks the guest's menu button and waits until
 * each client has exactly one helicopter.
 */
using System.Numerics;
using Sandlot.Engine.Physics;
using Sandlot.Game.Content.Vehicles;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Util;
using Sandlot.Game.Vehicles;
using Sandlot.Game.Vehicles.Helicopter;

namespace Sandlot.Game.Tests.Vehicles;

public sealed class HelicopterSeatTests
{
    private static readonly Vector3 s_ahead = new(0f, 0f, 9f);

    /// <summary>The helicopter's own steps around the shared seat (<see cref="SeatRulesTests"/>): rotors, tilt, and leaving in the air.</summary>
    [Fact]
    public void Flown_only_the_pilots_rotors_turn_and_the_body_tilts_and_left_in_the_air_it_parks_and_its_pilot_lands_below()
    {
        using var match = new MatchHarness(2);
        var (master, pilot) = (match[0], match[1]);
        var id = HelicopterSeatWorld.Spawn(match, s_ahead);
        // Two copies of one networked helicopter: the pilot's, which is flown, and the master's,
        // which only follows.
        var heli = HelicopterSeatWorld.Of(pilot, id)!;
        var seen = HelicopterSeatWorld.Of(master, id)!;
        var body = heli.GetComponent<RigidBody>()!;
        Assert.Equal(HelicopterController.ParkedConstraints, body.Constraints);

        HelicopterSeatWorld.Enter(match, pilot, id);
        Assert.True(heli.MainRotorController!.canDrive && heli.SubRotorController!.canDrive);
        Assert.False(seen.MainRotorController!.canDrive);
        // The parked constraints lock the tilt, so they have to be lifted for the body to lean in
        // flight.
        Assert.Equal(RigidBodyConstraints.None, body.Constraints);
        // Everyone near it hears it, not only its pilot.
        Assert.Equal(0.7f, seen.HelicopterSound!.Volume, 3);

        // The pilot climbs; only the pilot's copy spins its rotors, the master's copy follows the pose.
        var masterRotor = seen.MainRotorController.Transform.LocalRotation;
        // Heights below are measured from here, so the test does not depend on where the spawn
        // left the body.
        var ground = heli.Transform.Position.Y;
        pilot.Input.PressButton(HeliControlButtons.Up);
        match.Service.StepUntilOrFail(() => heli.Transform.Position.Y > ground + 4f, "the helicopter climbs", 900);
        match.Service.StepUntilOrFail(() => seen.Transform.Position.Y > ground + 3f, "the master sees it climb");
        pilot.Input.ReleaseButton(HeliControlButtons.Up);
        match.Service.Step(2);
        Assert.True(heli.MainRotorController.RotarSpeed > 0f);
        Assert.Equal(masterRotor, seen.MainRotorController.Transform.LocalRotation);
        // The master's copy has risen although its own engine force is 0, so its height came from
        // the pilot's pose and not from a second simulation.
        Assert.Equal(0f, seen.EngineForce);

        // Four units up, the exit point is in the air: the new character stands on the ground below it.
        var respawn = HelicopterSeatWorld.Point(pilot, id, VehicleNames.Respawn);
        Assert.True(CarWorld.Click(pilot, HudNames.LeaveHeli));
        var character = CarWorld.Character(pilot)!;
        // Only X and Z must match the exit point. The height differs by the drop to the ground,
        // checked next.
        Assert.Equal(new Vector2(respawn.X, respawn.Z), new Vector2(character.Transform.Position.X, character.Transform.Position.Z));
        Assert.InRange(respawn.Y - character.Transform.Position.Y, 3f, 6f);
        // The ray starts 0.5 above the character's position and is 0.7 long, so it finds ground at
        // most 0.2 below that position. Triggers are ignored so that a zone does not pass for
        // ground.
        Assert.True(pilot.Physics.Raycast(character.Transform.Position + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out _, 0.7f, triggers: TriggerInteraction.Ignore), "not on the ground");
        Assert.Equal(Quaternion.Identity, character.Transform.Rotation);
        Assert.Equal(-1, CarWorld.VehicleViewIdOf(pilot, pilot));
        Assert.False(heli.CAN_DRIVE);
        Assert.False(heli.MainRotorController.canDrive || heli.SubRotorController.canDrive);
        Assert.Equal(0f, heli.MainRotorController.RotarSpeed);
        Assert.Equal(0f, heli.SubRotorController.RotarSpeed);
        Assert.Equal(0f, heli.EngineForce);
        Assert.Equal(0f, heli.HelicopterSound!.Volume);
        // The pilot's copy went silent at once, but the master learns of it over the network and
        // needs some frames.
        match.Service.StepUntilOrFail(() => seen.HelicopterSound.Volume == 0f, "the master hears the parked helicopter fall silent");
        Assert.Equal(HelicopterController.ParkedConstraints, body.Constraints);
        Assert.All([HudNames.HeliKeys, HudNames.JoyStick, .. HudNames.OnFootControls], name => Assert.True(CarWorld.Shown(pilot, name), name));
        Assert.All([HudNames.LeaveHeli, HudNames.HeliControls], name => Assert.False(CarWorld.Shown(pilot, name), name));
        // Both the seat and the ownership must be released on each client, or the helicopter would
        // look free to some and taken to others.
        match.Service.StepUntilOrFail(
            () => match.Service.Clients.All(w => !HelicopterSeatWorld.Of(w, id)!.heliOccupied && CarWorld.View(w, id).OwnerActor == VehicleSeat.ParkedOwnerActor),
            "the helicopter free and parked with actor 5 everywhere");

        // No lift once left: it comes down upright with its rotors still.
        var stopped = heli.MainRotorController.Transform.LocalRotation;
        // Waits for both copies, since the master's trails the one that is falling.
        match.Service.StepUntilOrFail(() => heli.Transform.Position.Y < ground + 0.5f && seen.Transform.Position.Y < ground + 0.5f, "back on the ground everywhere", 900);
        Assert.Equal(stopped, heli.MainRotorController.Transform.LocalRotation);
        Assert.True(heli.Transform.Up.Y > 0.99f);
        match.Service.AssertNoErrors();
    }

    [Fact]
    public void The_spawn_menus_helicopter_button_has_the_master_create_one_for_everyone()
    {
        using var match = new MatchHarness(2, SceneNames.Field);
        var guest = match[1];
        // The menu is opened on the guest, which is not the master, so the click has to travel to
        // the master to have an effect.
        MatchHarness.Do(guest, () => MatchHarness.Hud(guest)!.ActiveSpawnMenu());
        Assert.True(CarWorld.Shown(guest, HudNames.HeliMenu));
        var menu = FindObject.Find(guest.FindWithTag(Tags.PlayerCanvas)!, HudNames.HeliMenu)!;
        Assert.Null(FindObject.Find(menu, "Empty"));
        Assert.Null(FindObject.Find(FindObject.Find(guest.FindWithTag(Tags.PlayerCanvas)!, HudNames.PlaneMenu)!, "Empty"));

        Assert.True(CarWorld.Click(guest, "Spawn " + HelicopterTemplate.Name));
        match.Service.StepUntilOrFail(
            () => match.Service.Clients.All(w => Helicopters(w).Count == 1),
            "a helicopter on every client");
        // Taken from the master's world. It must be a room object, so that it belongs to the room
        // and not to the guest who asked for it.
        var heli = Helicopters(match[0])[0];
        Assert.True(Engine.Networking.NetworkView.Get(heli)!.IsRoomObject);
        // A rocket that wrecks it tells a helicopter by its name.
        Assert.Contains("Heli", heli.SceneObject.Name, StringComparison.Ordinal);
    }

    /// <summary>
    /// Finds the helicopters in one client's world by the vehicle tag, then keeps those with a
    /// HelicopterController, so cars and planes drop out. With none present the list is empty, not
    /// null.
    /// </summary>
    private static List<HelicopterController> Helicopters(Engine.Scene.World world)
    {
        var found = new List<HelicopterController>();
        foreach (var vehicle in world.FindAllWithTag(Tags.Vehicle))
        {
            // An object already being destroyed can still be found by its tag, so it is left out
            // of the count.
            if (!vehicle.IsDestroying && vehicle.GetComponent<HelicopterController>() is { } heli)
            {
                found.Add(heli);
            }
        }

        return found;
    }
}
