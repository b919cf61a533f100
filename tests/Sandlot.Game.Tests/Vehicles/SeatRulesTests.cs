/*
 * Runs one set of seat rules against the car, the helicopter and the aeroplane, in matches of two
 * or more clients. Each theory turns its kind string into a SeatVehicle, whose delegates reach
 * that vehicle's own members, then spawns it and enters it through them. Every client has its own
 * copy of the vehicle, found by view id, so the tests compare copies and step the service until
 * messages have arrived. Checks on the acting client often follow directly, while checks on the
 * others usually wait.
 */
using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Tests.WorldObjects;
using Sandlot.Game.Util;
using Sandlot.Game.Vehicles;

namespace Sandlot.Game.Tests.Vehicles;

/// <summary>The seat rules every vehicle shares, once for the car, the helicopter and the aeroplane.</summary>
public sealed class SeatRulesTests
{
    /// <summary>Hidden while anyone drives, whatever the vehicle.</summary>
    private static readonly string[] s_hiddenWhileDriving =
        [.. HudNames.OnFootControls, HudNames.CarKeys, HudNames.HeliKeys, HudNames.PlaneKeys, HudNames.SniperAim];

    [Theory]
    [InlineData(SeatVehicle.Car)]
    [InlineData(SeatVehicle.Helicopter)]
    [InlineData(SeatVehicle.Aeroplane)]
    public void Getting_in_removes_the_character_everywhere_and_shows_the_vehicle_camera_and_getting_out_brings_it_back_at_Respawn(string kind)
    {
        var v = SeatVehicle.Get(kind);
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        var id = v.Spawn(match, v.Ahead);
        // Two copies of one vehicle: the guest's will be driven, while the master's must only
        // learn that it is taken.
        var vehicle = v.Of(guest, id)!;
        var seen = v.Of(master, id)!;
        // The value reads 0 for a player who has not driven yet and -1 after getting out, so the
        // two states can be told apart below.
        Assert.Equal(0, CarWorld.VehicleViewIdOf(master, guest));

        v.Enter(match, guest, id);
        // Each client saw two characters; the one left is the master's.
        match.Service.StepUntilOrFail(() => match.Service.Clients.All(w => MatchHarness.CharactersSeenBy(w) == 1), "the guest's character gone everywhere");
        Assert.Null(CarWorld.Character(guest));
        Assert.True(v.CanDrive(vehicle));
        Assert.Same(guest.Network.LocalPlayer, v.Driver(vehicle));
        // CAN_DRIVE and the driver are set on the driver's own copy alone. Other clients know the
        // ride through the occupied flag, the view's owner and the driver's curVehicleViewId.
        Assert.False(v.CanDrive(seen));
        Assert.Null(v.Driver(seen));
        Assert.Equal(guest.Network.LocalActor, CarWorld.View(master, id).OwnerActor);
        match.Service.StepUntilOrFail(() => CarWorld.VehicleViewIdOf(master, guest) == id, "the master sees curVehicleViewId");
        Assert.Equal(v.Camera, guest.Rendering.ViewCamera!.SceneObject.Name);
        Assert.Same(vehicle.SceneObject, guest.Rendering.ViewCamera!.SceneObject.Transform.Parent!.SceneObject);
        Assert.NotEqual(v.Camera, master.Rendering.ViewCamera?.SceneObject.Name);
        // A fixed volume is compared to three decimals; without one, any volume above zero will
        // do.
        if (v.EngineVolume is { } volume)
        {
            Assert.Equal(volume, v.Engine(vehicle).Volume, 3);
        }
        else
        {
            Assert.True(v.Engine(vehicle).Volume > 0f, "the engine is heard while driven");
        }

        Assert.All([v.LeaveButton, .. v.DrivingHud], name => Assert.True(CarWorld.Shown(guest, name), name));
        Assert.All([.. s_hiddenWhileDriving, .. v.HiddenWhileDriving], name => Assert.False(CarWorld.Shown(guest, name), name));
        v.WhileDriving(guest);

        match.Service.Step(10);
        // Read after the ten steps and with none before the click, because the character's
        // position is compared exactly and a vehicle that moved in between would shift the point.
        var respawn = v.Point(guest, id, VehicleNames.Respawn);
        Assert.True(CarWorld.Click(guest, v.LeaveButton));
        var character = CarWorld.Character(guest)!;
        Assert.Equal(respawn, character.Transform.Position);
        Assert.Equal(Quaternion.Identity, character.Transform.Rotation);
        Assert.Equal(-1, CarWorld.VehicleViewIdOf(guest, guest));
        Assert.False(v.CanDrive(vehicle));
        Assert.Null(v.Driver(vehicle));
        Assert.Equal(0f, v.Engine(vehicle).Volume);
        Assert.False(FindObject.Find(vehicle.SceneObject, v.Camera)!.ActiveSelf);

        // Freeing and the change of owner reach the other clients by message, so both are awaited
        // on each copy together.
        match.Service.StepUntilOrFail(
            () => match.Service.Clients.All(w => !v.Occupied(v.Of(w, id)!) && CarWorld.View(w, id).OwnerActor == VehicleSeat.ParkedOwnerActor),
            "free and parked with actor 5 everywhere");
        match.Service.StepUntilOrFail(() => MatchHarness.CharactersSeenBy(master) == 2, "the master sees the new character");
        Assert.Equal(-1, CarWorld.VehicleViewIdOf(master, guest));
        // IsMine holds for the master although the owner is ParkedOwnerActor, so it does not prove
        // ownership; a test that needs real ownership must ask IsOwnedByMe.
        Assert.True(CarWorld.View(master, id).IsMine, "with actor 5 absent the master looks after the vehicle");
        Assert.NotEqual(v.Camera, guest.Rendering.ViewCamera?.SceneObject.Name);

        // The new character stands in the zone, so the seat is offered again.
        match.Service.StepUntilOrFail(() => CarWorld.Shown(guest, v.EnterButton) && v.CurPlayer(vehicle) == character, "the seat offered again");
        // The joystick is left out because the car lists it as driving HUD, yet a character on
        // foot needs it too; the next line requires it to be shown.
        Assert.All([v.LeaveButton, .. v.DrivingHud.Where(n => n != HudNames.JoyStick)], name => Assert.False(CarWorld.Shown(guest, name), name));
        Assert.All([HudNames.JoyStick, .. HudNames.OnFootControls], name => Assert.True(CarWorld.Shown(guest, name), name));
        match.Service.AssertNoErrors();
    }

    /// <summary>
    /// Each kind runs twice: unblocked the driver comes out at Respawn, blocked at BackUpRespawn.
    /// </summary>
    [Theory]
    [InlineData(SeatVehicle.Car, false, VehicleNames.Respawn)]
    [InlineData(SeatVehicle.Car, true, VehicleNames.BackUpRespawn)]
    [InlineData(SeatVehicle.Helicopter, false, VehicleNames.Respawn)]
    [InlineData(SeatVehicle.Helicopter, true, VehicleNames.BackUpRespawn)]
    [InlineData(SeatVehicle.Aeroplane, false, VehicleNames.Respawn)]
    [InlineData(SeatVehicle.Aeroplane, true, VehicleNames.BackUpRespawn)]
    public void The_driver_gets_out_at_Respawn_or_at_BackUpRespawn_when_something_blocks_it(string kind, bool blocked, string exit)
    {
        var v = SeatVehicle.Get(kind);
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        var id = v.Spawn(match, v.Ahead);
        v.Enter(match, guest, id);
        // The crate is spawned by the master, 1 above Respawn, and frozen so it cannot fall or be
        // pushed away. The three steps let it reach the guest's world, where the exit is chosen.
        if (blocked)
        {
            PropWorld.Spawn(match, "Crate", v.Point(master, id, VehicleNames.Respawn) + new Vector3(0f, 1f, 0f), frozen: true);
            match.Service.Step(3);
        }

        // Checking the guest's probe first separates a crate that was not noticed from a wrong
        // choice of exit.
        var probe = FindObject.Find(v.Of(guest, id)!.SceneObject, VehicleNames.Respawn)!.GetComponent<Game.Player.IsInsideObject>()!;
        Assert.Equal(blocked, probe.InsideObject);
        // Taken before the click, for the same reason as in any exact comparison: the point moves
        // with the vehicle.
        var expected = v.Point(guest, id, exit);
        Assert.True(CarWorld.Click(guest, v.LeaveButton));
        Assert.Equal(expected, CarWorld.Character(guest)!.Transform.Position);
        Assert.Equal(Quaternion.Identity, CarWorld.Character(guest)!.Transform.Rotation);
        Assert.Equal(-1, CarWorld.VehicleViewIdOf(guest, guest));
    }

    /// <summary>
    /// The guest is the one refused here and the master drives, so the lock has to travel from the
    /// master's client to the guest's copy.
    /// </summary>
    [Theory]
    [InlineData(SeatVehicle.Car)]
    [InlineData(SeatVehicle.Helicopter)]
    [InlineData(SeatVehicle.Aeroplane)]
    public void A_taken_vehicle_shows_Car_Locked_and_the_step_after_it_is_freed_offers_the_seat(string kind)
    {
        var v = SeatVehicle.Get(kind);
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        var id = v.Spawn(match, v.Ahead);
        var seen = v.Of(guest, id)!;
        v.Enter(match, master, id);

        // BackUpRespawn lies in the entry zone but away from Respawn, where the master will come
        // out, so the two characters do not collide.
        v.StandAt(guest, id, VehicleNames.BackUpRespawn);
        match.Service.StepUntilOrFail(() => CarWorld.Shown(guest, HudNames.CarLocked), "Car Locked");
        Assert.False(CarWorld.Shown(guest, v.EnterButton));
        Assert.Null(v.CurPlayer(seen));
        // Calls the method directly, past the hidden button, so the refusal must come from the
        // vehicle itself and not from the HUD.
        MatchHarness.Do(guest, () => v.GetIn(seen));
        Assert.False(v.CanDrive(seen));
        // Does nothing for the car and the helicopter; for the aeroplane it asserts that no
        // overlay was opened.
        v.AfterRefused(guest);
        Assert.NotNull(CarWorld.Character(guest));

        // The driver gets out on the far side; the guest waits in the zone.
        Assert.True(CarWorld.Click(master, v.LeaveButton));
        match.Service.StepUntilOrFail(() => !v.Occupied(seen), "the guest hears it is free", 600);
        // Counting physics steps instead of frames pins the timing: the prompt must be back after
        // the first physics step that follows the guest's copy becoming free, without the guest
        // leaving the zone and returning.
        var steps = guest.Physics.StepCount;
        match.Service.StepUntilOrFail(() => guest.Physics.StepCount > steps, "one physics step");
        Assert.True(CarWorld.Shown(guest, v.EnterButton));
        Assert.False(CarWorld.Shown(guest, HudNames.CarLocked));
        Assert.Same(CarWorld.Character(guest), v.CurPlayer(seen));

        // Walking out of the zone hides both.
        MatchHarness.Do(guest, () => CarWorld.Character(guest)!.Transform.Position += new Vector3(30f, 2f, 0f));
        match.Service.StepUntilOrFail(() => !CarWorld.Shown(guest, v.EnterButton), "the prompt gone");
        Assert.False(CarWorld.Shown(guest, HudNames.CarLocked));
        Assert.Null(v.CurPlayer(seen));
    }

    /// <summary>
    /// Index 0 makes the driver the master, so the remaining clients lose the master and the driver
    /// at once; index 1 keeps the master in the room.
    /// </summary>
    [Theory]
    [InlineData(SeatVehicle.Car, 0)]
    [InlineData(SeatVehicle.Car, 1)]
    [InlineData(SeatVehicle.Helicopter, 0)]
    [InlineData(SeatVehicle.Helicopter, 1)]
    [InlineData(SeatVehicle.Aeroplane, 0)]
    [InlineData(SeatVehicle.Aeroplane, 1)]
    public void A_driver_leaving_the_room_frees_the_vehicle_on_every_remaining_client(string kind, int driverIndex)
    {
        var v = SeatVehicle.Get(kind);
        using var match = new MatchHarness(4);
        var id = v.Spawn(match, v.Ahead);
        var driver = match[driverIndex];
        v.Enter(match, driver, id);
        var others = match.Service.Clients.Where(w => w != driver).ToArray();
        // Waits for the driver's room value on every other client, so that each one knows whom the
        // vehicle depends on before anyone leaves.
        match.Service.StepUntilOrFail(() => others.All(w => CarWorld.VehicleViewIdOf(w, driver) == id), "everyone knows who drives");

        // Someone else leaving does not free it.
        var bystander = others[^1];
        var remaining = others[..^1];
        bystander.Network.LeaveRoom();
        match.Service.StepUntilOrFail(() => remaining.All(w => w.Network.Players.Count == 3), "the bystander gone");
        // The extra steps give a wrong release time to arrive; asserting at once could pass too
        // early.
        match.Service.Step(10);
        Assert.All(remaining, w => Assert.True(v.Occupied(v.Of(w, id)!)));

        driver.Network.LeaveRoom();
        match.Service.StepUntilOrFail(() => remaining.All(w => !v.Occupied(v.Of(w, id)!)), "freed everywhere", 600);
        var stay = remaining[0];
        v.StandAt(stay, id, VehicleNames.Respawn);
        match.Service.StepUntilOrFail(() => CarWorld.Shown(stay, v.EnterButton), "enterable");
        Assert.True(CarWorld.Click(stay, v.EnterButton));
        // Requires real ownership, the right to drive and the taken flag on both remaining copies,
        // which shows that the freed seat works fully again.
        match.Service.StepUntilOrFail(
            () => CarWorld.View(stay, id).IsOwnedByMe && v.CanDrive(v.Of(stay, id)!) && remaining.All(w => v.Occupied(v.Of(w, id)!)),
            "taken by one who stayed");
        v.WhileDriving(stay);
    }

    /// <summary>
    /// Two vehicles in different states are needed, because the newcomer must hear about the free
    /// one as well as the taken one.
    /// </summary>
    [Theory]
    [InlineData(SeatVehicle.Car)]
    [InlineData(SeatVehicle.Helicopter)]
    [InlineData(SeatVehicle.Aeroplane)]
    public void A_late_joiner_hears_once_per_vehicle_from_the_master_whether_it_is_taken_or_free(string kind)
    {
        var v = SeatVehicle.Get(kind);
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        var taken = v.Spawn(match, v.Ahead);
        var free = v.Spawn(match, v.Aside);
        v.Enter(match, guest, taken);
        // Noted after the guest is seated, so any call it sends for the newcomer would raise the
        // count.
        var guestCalls = guest.Network.RpcsSent;

        var late = match.Service.AddClient("Late");
        var calls = new List<(int View, string Call)>();
        // The late client builds the normal vehicle plus a SeatCallLog, and both logs write to the
        // one list. Registration has to precede Join, or copies made on joining would lack the log
        // and their calls would be missed.
        late.Templates.Register(v.Template, w =>
        {
            var vehicle = v.Build(w);
            vehicle.AddComponent<SeatCallLog>().calls = calls;
            return vehicle;
        });
        // As the menu does: the map loads in the same frame the room is joined, so no room message lands before it.
        late.Network.AddCallbackTarget(new LoadMapOnJoin(late, match.Map));
        match.Service.Join(late, "match");
        match.Service.StepUntilOrFail(() => MatchHarness.HasCharacter(late) && calls.Count >= 2, "the late player in with both vehicles' state");
        // Two calls end the wait above; these steps leave room for a repeated one to show up.
        match.Service.Step(30);

        // Comparing the whole list proves exactly one call per vehicle. Arrival order between the
        // vehicles is not part of the rule, so the free one is sorted to the front.
        Assert.Equal([(free, v.FreeCall), (taken, v.TakenCall)], calls.OrderBy(c => c.View == free ? 0 : 1));
        Assert.True(v.Occupied(v.Of(late, taken)!));
        Assert.False(v.CanDrive(v.Of(late, taken)!));
        Assert.False(v.Occupied(v.Of(late, free)!));
        // An unchanged count shows that the driver sent nothing for the newcomer.
        Assert.Equal(guestCalls, guest.Network.RpcsSent);
        Assert.True(v.Occupied(v.Of(master, taken)!));
    }

    [Theory]
    [InlineData(SeatVehicle.Car)]
    [InlineData(SeatVehicle.Helicopter)]
    [InlineData(SeatVehicle.Aeroplane)]
    public void Seat_calls_and_room_values_from_other_clients_do_not_break_the_seat(string kind)
    {
        var v = SeatVehicle.Get(kind);
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        var id = v.Spawn(match, v.Ahead);

        // Arguments where none are taken, the seat's own steps called from afar, and a stray leave without having got in.
        MatchHarness.Do(guest, () => CarWorld.View(guest, id).RPC(v.TakenCall, RpcTarget.All, 7));
        MatchHarness.Do(guest, () => CarWorld.View(guest, id).RPC(v.TakenCall, RpcTarget.All, "yes"));
        MatchHarness.Do(guest, () => CarWorld.View(guest, id).RPC(v.GetOutCall, RpcTarget.All));
        MatchHarness.Do(guest, () => CarWorld.View(guest, id).RPC(v.GetInCall, RpcTarget.All));
        MatchHarness.Do(guest, () => v.GetOut(v.Of(guest, id)!));
        // Gives the calls time to be delivered on both clients before checking that nothing
        // changed.
        match.Service.Step(20);
        Assert.All(match.Service.Clients, w => Assert.False(v.Occupied(v.Of(w, id)!)));
        Assert.All(match.Service.Clients, w => Assert.False(v.CanDrive(v.Of(w, id)!)));
        Assert.All(match.Service.Clients, w => Assert.Equal(2, MatchHarness.CharactersSeenBy(w)));
        Assert.Equal(0, CarWorld.VehicleViewIdOf(master, guest));

        // A player who says it drives with a value of the wrong type does not keep the vehicle taken.
        MatchHarness.Do(master, () => master.Network.SetLocalPlayerProperty(PropiertiesKeys.CurVehicleViewId, id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        v.Enter(match, guest, id);
        guest.Network.LeaveRoom();
        match.Service.StepUntilOrFail(() => !v.Occupied(v.Of(master, id)!), "freed");
    }

    private sealed class LoadMapOnJoin(World world, string map) : INetworkCallbacks
    {
        void INetworkCallbacks.OnJoinedRoom() => world.Network.LoadLevel(map);
    }

    /// <summary>Records the seat calls a vehicle copy receives, in order.</summary>
    private sealed class SeatCallLog : Component
    {
        /// <summary>
        /// The test replaces this list with a shared one right after adding the component, so calls
        /// to both vehicles end up together.
        /// </summary>
        public List<(int View, string Call)> calls = [];

        [NetworkCallable]
        public void carTaken() => Heard(RpcNames.CarTaken);

        [NetworkCallable]
        public void carFree() => Heard(RpcNames.CarFree);

        [NetworkCallable]
        public void heliTaken() => Heard(RpcNames.HeliTaken);

        [NetworkCallable]
        public void heliFree() => Heard(RpcNames.HeliFree);

        [NetworkCallable]
        public void planeTaken() => Heard(RpcNames.PlaneTaken);

        [NetworkCallable]
        public void planeFree() => Heard(RpcNames.PlaneFree);

        /// <summary>
        /// The view id tells which vehicle was called, so the component must sit on an object from
        /// which its NetworkView can be found.
        /// </summary>
        private void Heard(string call) => calls.Add((NetworkView.Get(this)!.ViewId, call));
    }
}
