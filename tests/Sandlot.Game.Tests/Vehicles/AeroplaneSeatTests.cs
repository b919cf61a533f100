using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Rendering;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Tests.WorldObjects;
using Sandlot.Game.Vehicles;

namespace Sandlot.Game.Tests.Vehicles;

public sealed class AeroplaneSeatTests
{
    private static readonly Vector3 s_ahead = new(0f, 0f, 12f);

    [Fact]
    public void Getting_in_makes_the_pilot_fly_with_one_overlay_and_getting_out_parks_the_aeroplane_at_Respawn()
    {
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        var id = AeroplaneWorld.Spawn(match, s_ahead);
        var plane = AeroplaneWorld.Of(guest, id)!;
        Assert.True(AeroplaneWorld.Flight(guest, id).parked);
        Assert.Equal(GetInAndOutPlane.ParkedMass, AeroplaneWorld.Body(guest, id).Mass);

        AeroplaneWorld.Enter(match, guest, id);
        match.Service.StepUntilOrFail(() => match.Service.Clients.All(w => MatchHarness.CharactersSeenBy(w) == 1), "the guest's character gone everywhere");
        Assert.Null(CarWorld.Character(guest));
        Assert.True(plane.CAN_DRIVE);
        Assert.Same(guest.Network.LocalPlayer, plane.playerInPlane);
        match.Service.StepUntilOrFail(() => CarWorld.VehicleViewIdOf(master, guest) == id, "the master sees curVehicleViewId");
        Assert.Equal(VehicleNames.PlaneCamera, guest.Rendering.ViewCamera!.SceneObject.Name);
        Assert.Same(plane.SceneObject, guest.Rendering.ViewCamera!.SceneObject.Transform.Parent!.SceneObject);

        // The pilot's client flies it: light, loud, with its effects and one overlay.
        Assert.Equal(GetInAndOutPlane.FlyingMass, AeroplaneWorld.Body(guest, id).Mass);
        Assert.False(AeroplaneWorld.Flight(guest, id).parked);
        Assert.True(AeroplaneWorld.Sound(guest, id).sound);
        Assert.True(plane.Seat.engineAudio!.Volume > 0f, "the engine is heard while flown");
        Assert.True(AeroplaneWorld.Child(guest, id, GetInAndOutPlane.ParticlesName).ActiveSelf);
        Assert.True(AeroplaneWorld.Child(guest, id, GetInAndOutPlane.TrailsName).ActiveSelf);
        var overlay = Assert.Single(AeroplaneWorld.Overlays(guest));
        Assert.Equal(TemplateNames.MobileAircraftControlsClone, overlay.Name);
        Assert.Same(overlay, plane.OVERLAY);
        Assert.Equal(1, AeroplaneWorld.OverlayButton(guest, HudNames.OnOff).OnClick.ListenerCount);
        Assert.Equal(1, AeroplaneWorld.OverlayButton(guest, HudNames.Break).OnClick.ListenerCount);
        Assert.True(CarWorld.Shown(guest, HudNames.LeavePlane));
        foreach (var hidden in HudNames.OnFootControls.Concat([HudNames.JoyStick, HudNames.PlaneKeys, HudNames.CarKeys, HudNames.HeliKeys, HudNames.SniperAim]))
        {
            Assert.False(CarWorld.Shown(guest, hidden), hidden);
        }

        // Nobody else's copy changes.
        Assert.Empty(AeroplaneWorld.Overlays(master));
        Assert.True(AeroplaneWorld.Flight(master, id).parked);
        Assert.Equal(GetInAndOutPlane.ParkedMass, AeroplaneWorld.Body(master, id).Mass);
        Assert.False(AeroplaneWorld.Sound(master, id).sound);
        Assert.False(AeroplaneWorld.Child(master, id, GetInAndOutPlane.ParticlesName).ActiveSelf);
        Assert.NotEqual(VehicleNames.PlaneCamera, master.Rendering.ViewCamera?.SceneObject.Name);

        match.Service.Step(10);
        var respawn = AeroplaneWorld.Child(guest, id, VehicleNames.Respawn).Transform.Position;
        Assert.True(CarWorld.Click(guest, HudNames.LeavePlane));
        var character = CarWorld.Character(guest)!;
        Assert.Equal(respawn, character.Transform.Position);
        Assert.Equal(Quaternion.Identity, character.Transform.Rotation);
        Assert.Equal(-1, CarWorld.VehicleViewIdOf(guest, guest));
        Assert.False(plane.CAN_DRIVE);
        Assert.Null(plane.playerInPlane);
        Assert.True(AeroplaneWorld.Flight(guest, id).parked);
        Assert.Equal(GetInAndOutPlane.ParkedMass, AeroplaneWorld.Body(guest, id).Mass);
        Assert.False(AeroplaneWorld.Sound(guest, id).sound);
        Assert.Equal(0f, plane.Seat.engineAudio.Volume);
        Assert.False(AeroplaneWorld.Child(guest, id, GetInAndOutPlane.ParticlesName).ActiveSelf);
        Assert.False(AeroplaneWorld.Child(guest, id, GetInAndOutPlane.TrailsName).ActiveSelf);
        Assert.False(AeroplaneWorld.Child(guest, id, VehicleNames.PlaneCamera).ActiveSelf);
        Assert.Null(plane.OVERLAY);
        Assert.True(CarWorld.Shown(guest, HudNames.JoyStick));
        Assert.True(CarWorld.Shown(guest, HudNames.PlaneKeys));
        Assert.False(CarWorld.Shown(guest, HudNames.LeavePlane));
        Assert.All(HudNames.OnFootControls, name => Assert.True(CarWorld.Shown(guest, name), name));

        match.Service.Step(1);
        Assert.Null(guest.Find(TemplateNames.MobileAircraftControlsClone));
        Assert.Empty(guest.FindAllWithTag(Tags.PlaneControls));
        match.Service.StepUntilOrFail(
            () => match.Service.Clients.All(w => !AeroplaneWorld.Of(w, id)!.planeOccupied && CarWorld.View(w, id).OwnerActor == VehicleSeat.ParkedOwnerActor),
            "the aeroplane free and parked with actor 5 everywhere");
        Assert.Equal(-1, CarWorld.VehicleViewIdOf(master, guest));
        Assert.NotEqual(VehicleNames.PlaneCamera, guest.Rendering.ViewCamera?.SceneObject.Name);
        match.Service.StepUntilOrFail(() => CarWorld.Shown(guest, HudNames.PlaneKeys) && plane.curPlayer == CarWorld.Character(guest), "the seat offered again");
        match.Service.AssertNoErrors();
    }

    [Theory]
    [InlineData(false, VehicleNames.Respawn)]
    [InlineData(true, VehicleNames.BackUpRespawn)]
    public void The_pilot_gets_out_at_Respawn_or_at_BackUpRespawn_when_something_blocks_it(bool blocked, string exit)
    {
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        var id = AeroplaneWorld.Spawn(match, s_ahead);
        AeroplaneWorld.Enter(match, guest, id);
        if (blocked)
        {
            PropWorld.Spawn(match, "Crate", AeroplaneWorld.Child(master, id, VehicleNames.Respawn).Transform.Position + new Vector3(0f, 1f, 0f), frozen: true);
            match.Service.Step(3);
        }

        var probe = AeroplaneWorld.Child(guest, id, VehicleNames.Respawn).GetComponent<Game.Player.IsInsideObject>()!;
        Assert.Equal(blocked, probe.InsideObject);
        var expected = AeroplaneWorld.Child(guest, id, exit).Transform.Position;
        Assert.True(CarWorld.Click(guest, HudNames.LeavePlane));
        Assert.Equal(expected, CarWorld.Character(guest)!.Transform.Position);
        Assert.Equal(Quaternion.Identity, CarWorld.Character(guest)!.Transform.Rotation);
    }

    [Fact]
    public void A_flown_aeroplane_shows_Car_Locked_and_the_step_after_it_is_freed_offers_the_seat()
    {
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        var id = AeroplaneWorld.Spawn(match, s_ahead);
        var seen = AeroplaneWorld.Of(guest, id)!;
        AeroplaneWorld.Enter(match, master, id);

        AeroplaneWorld.StandAt(guest, id, VehicleNames.BackUpRespawn);
        match.Service.StepUntilOrFail(() => CarWorld.Shown(guest, HudNames.CarLocked), "Car Locked");
        Assert.False(CarWorld.Shown(guest, HudNames.PlaneKeys));
        Assert.Null(seen.curPlayer);
        MatchHarness.Do(guest, seen.GetInPlane);
        Assert.False(seen.CAN_DRIVE);
        Assert.Empty(AeroplaneWorld.Overlays(guest));
        Assert.NotNull(CarWorld.Character(guest));

        Assert.True(CarWorld.Click(master, HudNames.LeavePlane));
        match.Service.StepUntilOrFail(() => !seen.planeOccupied, "the guest hears the aeroplane is free", 600);
        var steps = guest.Physics.StepCount;
        match.Service.StepUntilOrFail(() => guest.Physics.StepCount > steps, "one physics step");
        Assert.True(CarWorld.Shown(guest, HudNames.PlaneKeys));
        Assert.False(CarWorld.Shown(guest, HudNames.CarLocked));
        Assert.Same(CarWorld.Character(guest), seen.curPlayer);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_pilot_leaving_the_room_frees_the_aeroplane_on_every_remaining_client(int pilotIndex)
    {
        using var match = new MatchHarness(3);
        var id = AeroplaneWorld.Spawn(match, s_ahead);
        var pilot = match[pilotIndex];
        AeroplaneWorld.Enter(match, pilot, id);
        var others = match.Service.Clients.Where(w => w != pilot).ToArray();
        match.Service.StepUntilOrFail(() => others.All(w => CarWorld.VehicleViewIdOf(w, pilot) == id), "everyone knows who flies it");

        pilot.Network.LeaveRoom();
        match.Service.StepUntilOrFail(() => others.All(w => !AeroplaneWorld.Of(w, id)!.planeOccupied), "the aeroplane freed everywhere", 600);
        var stay = others[0];
        AeroplaneWorld.StandAt(stay, id, VehicleNames.Respawn);
        match.Service.StepUntilOrFail(() => CarWorld.Shown(stay, HudNames.PlaneKeys), "the aeroplane enterable");
        Assert.True(CarWorld.Click(stay, HudNames.PlaneKeys));
        match.Service.StepUntilOrFail(() => CarWorld.View(stay, id).IsOwnedByMe && others.All(w => AeroplaneWorld.Of(w, id)!.planeOccupied), "taken by one who stayed");
        Assert.Single(AeroplaneWorld.Overlays(stay));
    }

    [Fact]
    public void Seat_calls_from_other_clients_with_bad_arguments_and_a_stray_get_out_change_nothing()
    {
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        var id = AeroplaneWorld.Spawn(match, s_ahead);
        MatchHarness.Do(guest, () => CarWorld.View(guest, id).RPC(RpcNames.PlaneTaken, RpcTarget.All, "yes"));
        MatchHarness.Do(guest, () => CarWorld.View(guest, id).RPC("AirBreaks", RpcTarget.All));
        MatchHarness.Do(guest, () => CarWorld.View(guest, id).RPC("EngineOnAndOff", RpcTarget.All));
        MatchHarness.Do(guest, AeroplaneWorld.Of(guest, id)!.GetOutPlane);
        match.Service.Step(20);
        Assert.All(match.Service.Clients, w => Assert.False(AeroplaneWorld.Of(w, id)!.planeOccupied));
        Assert.All(match.Service.Clients, w => Assert.True(AeroplaneWorld.Of(w, id)!.BREAKING_OFF));
        Assert.All(match.Service.Clients, w => Assert.False(AeroplaneWorld.Of(w, id)!.ENGINE_ON));
        Assert.All(match.Service.Clients, w => Assert.Equal(2, MatchHarness.CharactersSeenBy(w)));
        Assert.Equal(0, CarWorld.VehicleViewIdOf(master, guest));
    }
}
