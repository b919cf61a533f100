using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Rendering;
using Sandlot.Game.Content.Vehicles;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Tests.WorldObjects;
using Sandlot.Game.Util;
using Sandlot.Game.Vehicles;

namespace Sandlot.Game.Tests.Vehicles;

public sealed class HelicopterSeatTests
{
    private static readonly Vector3 s_ahead = new(0f, 0f, 9f);

    [Fact]
    public void Getting_in_removes_the_character_everywhere_and_flies_from_the_heli_camera_and_getting_out_parks_it()
    {
        using var match = new MatchHarness(2);
        var (master, pilot) = (match[0], match[1]);
        var id = HelicopterSeatWorld.Spawn(match, s_ahead);
        var heli = HelicopterSeatWorld.Of(pilot, id)!;
        var seen = HelicopterSeatWorld.Of(master, id)!;
        var body = heli.GetComponent<RigidBody>()!;
        Assert.Equal(HelicopterController.ParkedConstraints, body.Constraints);

        HelicopterSeatWorld.Enter(match, pilot, id);
        match.Service.StepUntilOrFail(() => match.Service.Clients.All(w => MatchHarness.CharactersSeenBy(w) == 1), "the pilot's character gone everywhere");
        Assert.Null(CarWorld.Character(pilot));
        Assert.True(heli.CAN_DRIVE);
        Assert.Same(pilot.Network.LocalPlayer, heli.playerInHeli);
        Assert.True(heli.MainRotorController!.canDrive && heli.SubRotorController!.canDrive);
        Assert.False(seen.CAN_DRIVE);
        Assert.False(seen.MainRotorController!.canDrive);
        Assert.Null(seen.playerInHeli);
        Assert.Equal(RigidBodyConstraints.None, body.Constraints);
        Assert.Equal(0.7f, heli.HelicopterSound!.Volume, 3);
        // Everyone near it hears it, not only its pilot.
        Assert.Equal(0.7f, seen.HelicopterSound!.Volume, 3);
        Assert.Equal(VehicleNames.HeliCamera, pilot.Rendering.ViewCamera!.SceneObject.Name);
        Assert.Same(heli.SceneObject, pilot.Rendering.ViewCamera!.SceneObject.Transform.Parent!.SceneObject);
        Assert.NotEqual(VehicleNames.HeliCamera, master.Rendering.ViewCamera?.SceneObject.Name);
        match.Service.StepUntilOrFail(() => CarWorld.VehicleViewIdOf(master, pilot) == id, "the master sees curVehicleViewId");
        Assert.All([HudNames.LeaveHeli, HudNames.HeliControls], name => Assert.True(CarWorld.Shown(pilot, name), name));
        Assert.All(
            HudNames.OnFootControls.Concat([HudNames.HeliKeys, HudNames.CarKeys, HudNames.PlaneKeys, HudNames.JoyStick, HudNames.SniperAim]),
            name => Assert.False(CarWorld.Shown(pilot, name), name));

        // The pilot climbs; only the pilot's copy spins its rotors, the master's copy follows the pose.
        var masterRotor = seen.MainRotorController.Transform.LocalRotation;
        var ground = heli.Transform.Position.Y;
        pilot.Input.PressButton(HeliControlButtons.Up);
        match.Service.StepUntilOrFail(() => heli.Transform.Position.Y > ground + 4f, "the helicopter climbs", 900);
        match.Service.StepUntilOrFail(() => seen.Transform.Position.Y > ground + 3f, "the master sees it climb");
        pilot.Input.ReleaseButton(HeliControlButtons.Up);
        match.Service.Step(2);
        Assert.True(heli.MainRotorController.RotarSpeed > 0f);
        Assert.Equal(masterRotor, seen.MainRotorController.Transform.LocalRotation);
        Assert.Equal(0f, seen.EngineForce);

        // Four units up, the exit point is in the air: the new character stands on the ground below it.
        var respawn = HelicopterSeatWorld.Point(pilot, id, VehicleNames.Respawn);
        Assert.True(CarWorld.Click(pilot, HudNames.LeaveHeli));
        var character = CarWorld.Character(pilot)!;
        Assert.Equal(new Vector2(respawn.X, respawn.Z), new Vector2(character.Transform.Position.X, character.Transform.Position.Z));
        Assert.InRange(respawn.Y - character.Transform.Position.Y, 3f, 6f);
        Assert.True(pilot.Physics.Raycast(character.Transform.Position + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out _, 0.7f, triggers: TriggerInteraction.Ignore), "not on the ground");
        Assert.Equal(Quaternion.Identity, character.Transform.Rotation);
        Assert.Equal(-1, CarWorld.VehicleViewIdOf(pilot, pilot));
        Assert.False(heli.CAN_DRIVE);
        Assert.Null(heli.playerInHeli);
        Assert.False(heli.MainRotorController.canDrive || heli.SubRotorController.canDrive);
        Assert.Equal(0f, heli.MainRotorController.RotarSpeed);
        Assert.Equal(0f, heli.SubRotorController.RotarSpeed);
        Assert.Equal(0f, heli.EngineForce);
        Assert.Equal(0f, heli.HelicopterSound.Volume);
        match.Service.StepUntilOrFail(() => seen.HelicopterSound.Volume == 0f, "the master hears the parked helicopter fall silent");
        Assert.Equal(HelicopterController.ParkedConstraints, body.Constraints);
        Assert.False(FindObject.Find(heli.SceneObject, VehicleNames.HeliCamera)!.ActiveSelf);
        Assert.All([HudNames.HeliKeys, HudNames.JoyStick, .. HudNames.OnFootControls], name => Assert.True(CarWorld.Shown(pilot, name), name));
        Assert.All([HudNames.LeaveHeli, HudNames.HeliControls], name => Assert.False(CarWorld.Shown(pilot, name), name));

        match.Service.StepUntilOrFail(
            () => match.Service.Clients.All(w => !HelicopterSeatWorld.Of(w, id)!.heliOccupied && CarWorld.View(w, id).OwnerActor == VehicleSeat.ParkedOwnerActor),
            "the helicopter free and parked with actor 5 everywhere");
        match.Service.StepUntilOrFail(() => MatchHarness.CharactersSeenBy(master) == 2, "the master sees the new character");
        Assert.Equal(-1, CarWorld.VehicleViewIdOf(master, pilot));

        // No lift once left: it comes down upright with its rotors still.
        var stopped = heli.MainRotorController.Transform.LocalRotation;
        match.Service.StepUntilOrFail(() => heli.Transform.Position.Y < ground + 0.5f && seen.Transform.Position.Y < ground + 0.5f, "back on the ground everywhere", 900);
        Assert.Equal(stopped, heli.MainRotorController.Transform.LocalRotation);
        Assert.True(heli.Transform.Up.Y > 0.99f);
        match.Service.AssertNoErrors();
    }

    [Theory]
    [InlineData(false, VehicleNames.Respawn)]
    [InlineData(true, VehicleNames.BackUpRespawn)]
    public void The_pilot_gets_out_at_Respawn_or_at_BackUpRespawn_when_something_blocks_it(bool blocked, string exit)
    {
        using var match = new MatchHarness(2);
        var (master, pilot) = (match[0], match[1]);
        var id = HelicopterSeatWorld.Spawn(match, s_ahead);
        HelicopterSeatWorld.Enter(match, pilot, id);
        if (blocked)
        {
            PropWorld.Spawn(match, "Crate", HelicopterSeatWorld.Point(master, id, VehicleNames.Respawn) + new Vector3(0f, 1f, 0f), frozen: true);
            match.Service.Step(3);
        }

        var probe = FindObject.Find(HelicopterSeatWorld.Of(pilot, id)!.SceneObject, VehicleNames.Respawn)!.GetComponent<Game.Player.IsInsideObject>()!;
        Assert.Equal(blocked, probe.InsideObject);
        var expected = HelicopterSeatWorld.Point(pilot, id, exit);
        Assert.True(CarWorld.Click(pilot, HudNames.LeaveHeli));
        Assert.Equal(expected, CarWorld.Character(pilot)!.Transform.Position);
        Assert.Equal(-1, CarWorld.VehicleViewIdOf(pilot, pilot));
    }

    [Fact]
    public void A_flown_helicopter_shows_Car_Locked_and_is_offered_again_the_step_after_it_is_freed()
    {
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        var id = HelicopterSeatWorld.Spawn(match, s_ahead);
        var seen = HelicopterSeatWorld.Of(guest, id)!;
        HelicopterSeatWorld.Enter(match, master, id);

        HelicopterSeatWorld.StandAt(guest, id, VehicleNames.BackUpRespawn);
        match.Service.StepUntilOrFail(() => CarWorld.Shown(guest, HudNames.CarLocked), "Car Locked");
        Assert.False(CarWorld.Shown(guest, HudNames.HeliKeys));
        Assert.Null(seen.curPlayer);
        MatchHarness.Do(guest, seen.GetInHeli);
        Assert.False(seen.CAN_DRIVE);
        Assert.NotNull(CarWorld.Character(guest));

        Assert.True(CarWorld.Click(master, HudNames.LeaveHeli));
        match.Service.StepUntilOrFail(() => !seen.heliOccupied, "the guest hears the helicopter is free", 600);
        var steps = guest.Physics.StepCount;
        match.Service.StepUntilOrFail(() => guest.Physics.StepCount > steps, "one physics step");
        Assert.True(CarWorld.Shown(guest, HudNames.HeliKeys));
        Assert.False(CarWorld.Shown(guest, HudNames.CarLocked));
        Assert.Same(CarWorld.Character(guest), seen.curPlayer);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_pilot_leaving_the_room_frees_the_helicopter_on_every_remaining_client(int pilotIndex)
    {
        using var match = new MatchHarness(3);
        var id = HelicopterSeatWorld.Spawn(match, s_ahead);
        var pilot = match[pilotIndex];
        HelicopterSeatWorld.Enter(match, pilot, id);
        var others = match.Service.Clients.Where(w => w != pilot).ToArray();
        match.Service.StepUntilOrFail(() => others.All(w => CarWorld.VehicleViewIdOf(w, pilot) == id), "everyone knows who flies");

        pilot.Network.LeaveRoom();
        match.Service.StepUntilOrFail(() => others.All(w => !HelicopterSeatWorld.Of(w, id)!.heliOccupied), "the helicopter freed everywhere", 600);
        var stay = others[^1];
        HelicopterSeatWorld.StandAt(stay, id, VehicleNames.Respawn);
        match.Service.StepUntilOrFail(() => CarWorld.Shown(stay, HudNames.HeliKeys), "the helicopter enterable");
        Assert.True(CarWorld.Click(stay, HudNames.HeliKeys));
        match.Service.StepUntilOrFail(() => CarWorld.View(stay, id).IsOwnedByMe && HelicopterSeatWorld.Of(stay, id)!.CAN_DRIVE, "flown by one who stayed");
    }

    [Fact]
    public void A_late_joiner_learns_from_the_master_that_the_helicopter_is_flown()
    {
        using var match = new MatchHarness(2);
        var (master, pilot) = (match[0], match[1]);
        var id = HelicopterSeatWorld.Spawn(match, s_ahead);
        HelicopterSeatWorld.Enter(match, pilot, id);
        var pilotCalls = pilot.Network.RpcsSent;

        var late = match.Service.AddClient("Late");
        late.Network.AddCallbackTarget(new LoadMapOnJoin(late, match.Map));
        match.Service.Join(late, "match");
        match.Service.StepUntilOrFail(() => MatchHarness.HasCharacter(late) && HelicopterSeatWorld.Of(late, id) != null, "the late player in");
        match.Service.Step(30);

        Assert.True(HelicopterSeatWorld.Of(late, id)!.heliOccupied);
        Assert.False(HelicopterSeatWorld.Of(late, id)!.CAN_DRIVE);
        Assert.True(HelicopterSeatWorld.Of(master, id)!.heliOccupied);
        Assert.Equal(pilotCalls, pilot.Network.RpcsSent);
    }

    [Fact]
    public void The_spawn_menus_helicopter_button_has_the_master_create_one_for_everyone()
    {
        using var match = new MatchHarness(2, SceneNames.Field);
        var guest = match[1];
        MatchHarness.Do(guest, () => MatchHarness.Hud(guest)!.ActiveSpawnMenu());
        Assert.True(CarWorld.Shown(guest, HudNames.HeliMenu));
        var menu = FindObject.Find(guest.FindWithTag(Tags.PlayerCanvas)!, HudNames.HeliMenu)!;
        Assert.Null(FindObject.Find(menu, "Empty"));
        Assert.Null(FindObject.Find(FindObject.Find(guest.FindWithTag(Tags.PlayerCanvas)!, HudNames.PlaneMenu)!, "Empty"));

        Assert.True(CarWorld.Click(guest, "Spawn " + HelicopterTemplate.Name));
        match.Service.StepUntilOrFail(
            () => match.Service.Clients.All(w => Helicopters(w).Count == 1),
            "a helicopter on every client");
        var heli = Helicopters(match[0])[0];
        Assert.True(Engine.Networking.NetworkView.Get(heli)!.IsRoomObject);
        // A rocket that wrecks it tells a helicopter by its name.
        Assert.Contains("Heli", heli.SceneObject.Name, StringComparison.Ordinal);
    }

    [Fact]
    public void Bad_seat_calls_from_other_clients_change_nothing()
    {
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        var id = HelicopterSeatWorld.Spawn(match, s_ahead);

        MatchHarness.Do(guest, () => CarWorld.View(guest, id).RPC(RpcNames.HeliTaken, RpcTarget.All, 7));
        MatchHarness.Do(guest, () => CarWorld.View(guest, id).RPC("GetOutHeli", RpcTarget.All));
        MatchHarness.Do(guest, () => CarWorld.View(guest, id).RPC("GetInHeli", RpcTarget.All));
        MatchHarness.Do(guest, HelicopterSeatWorld.Of(guest, id)!.GetOutHeli);
        match.Service.Step(20);
        Assert.All(match.Service.Clients, w => Assert.False(HelicopterSeatWorld.Of(w, id)!.heliOccupied));
        Assert.All(match.Service.Clients, w => Assert.False(HelicopterSeatWorld.Of(w, id)!.CAN_DRIVE));
        Assert.All(match.Service.Clients, w => Assert.Equal(2, MatchHarness.CharactersSeenBy(w)));
    }

    private sealed class LoadMapOnJoin(Engine.Scene.World world, string map) : Engine.Networking.INetworkCallbacks
    {
        void Engine.Networking.INetworkCallbacks.OnJoinedRoom() => world.Network.LoadLevel(map);
    }

    private static List<HelicopterController> Helicopters(Engine.Scene.World world)
    {
        var found = new List<HelicopterController>();
        foreach (var vehicle in world.FindAllWithTag(Tags.Vehicle))
        {
            if (!vehicle.IsDestroying && vehicle.GetComponent<HelicopterController>() is { } heli)
            {
                found.Add(heli);
            }
        }

        return found;
    }
}
