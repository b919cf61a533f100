/*
 * Checks who holds a car's seat when several clients share one match: getting in and out, a locked
 * car, drivers leaving, late joiners and two players racing for the same seat. The match keeps one
 * world per client, with the master at index 0, and each world has its own copy of the car under a
 * shared view id. CarWorld spawns the car and performs the walking up and clicking. Effects on the
 * acting client are often asserted straight after the click, while those on other clients are
 * waited for, because calls, ownership and player values need steps to arrive.
 */
using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Game.Content.Vehicles;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Tests.WorldObjects;
using Sandlot.Game.Util;
using Sandlot.Game.Vehicles;

namespace Sandlot.Game.Tests.Vehicles;

public sealed class CarSeatTests
{
    private static readonly Vector3 s_ahead = new(0f, 0f, 7f);

    /// <summary>
    /// Follows one complete ride by the guest while the master only watches, comparing the two
    /// copies of the car at each stage.
    /// </summary>
    [Fact]
    public void Getting_in_removes_the_character_everywhere_and_shows_the_car_camera_and_getting_out_brings_it_back_at_Respawn()
    {
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        var id = CarWorld.Spawn(match, s_ahead);
        var car = CarWorld.Of(guest, id)!;
        // A guest who has not driven yet reads 0, while one who has got out reads -1 further down,
        // so both values mean that no car is being driven.
        Assert.Equal(0, CarWorld.VehicleViewIdOf(master, guest));

        CarWorld.Enter(match, guest, id);
        // Two clients start with a character each, so a count of 1 in both worlds means the
        // guest's is gone and the master's remains.
        match.Service.StepUntilOrFail(() => match.Service.Clients.All(w => MatchHarness.CharactersSeenBy(w) == 1), "the guest's character gone everywhere");
        Assert.Null(CarWorld.Character(guest));
        Assert.True(car.CAN_DRIVE);
        // The player in the car is recorded in the driver's own copy only. The master's copy keeps
        // null and cannot drive, and shows the new driver through the view's owner.
        Assert.Same(guest.Network.LocalPlayer, car.playerInCar);
        Assert.False(CarWorld.Of(master, id)!.CAN_DRIVE);
        Assert.Null(CarWorld.Of(master, id)!.playerInCar);
        Assert.Equal(guest.Network.LocalActor, CarWorld.View(master, id).OwnerActor);
        // The guest's player value travels separately from the owner change, so it gets a wait of
        // its own.
        match.Service.StepUntilOrFail(() => CarWorld.VehicleViewIdOf(master, guest) == id, "the master sees curVehicleViewId");
        Assert.Equal(VehicleNames.CarCamera, guest.Rendering.ViewCamera!.SceneObject.Name);
        Assert.Same(car.SceneObject, guest.Rendering.ViewCamera!.SceneObject.Transform.Parent!.SceneObject);
        Assert.NotEqual(VehicleNames.CarCamera, master.Rendering.ViewCamera?.SceneObject.Name);
        Assert.Equal(1f, car.ENGINE_AUDIO!.Volume);
        foreach (var shown in new[] { HudNames.JoyStick, HudNames.LeaveCar, HudNames.Break })
        {
            Assert.True(CarWorld.Shown(guest, shown), shown);
        }

        foreach (var hidden in HudNames.OnFootControls.Append(HudNames.CarKeys).Append(HudNames.SniperAim))
        {
            Assert.False(CarWorld.Shown(guest, hidden), hidden);
        }

        // The exit point is read before the click. No step runs between the click and the position
        // check, which is why the two can be compared exactly.
        var respawn = CarWorld.Point(guest, id, VehicleNames.Respawn);
        Assert.True(CarWorld.Click(guest, HudNames.LeaveCar));
        var character = CarWorld.Character(guest)!;
        Assert.Equal(respawn, character.Transform.Position);
        // The character comes back with no rotation, whatever way the car was facing.
        Assert.Equal(Quaternion.Identity, character.Transform.Rotation);
        Assert.Equal(-1, CarWorld.VehicleViewIdOf(guest, guest));
        Assert.False(car.CAN_DRIVE);
        Assert.Null(car.playerInCar);
        Assert.Equal(0f, car.ENGINE_AUDIO.Volume);
        Assert.False(FindObject.Find(car.SceneObject, VehicleNames.CarCamera)!.ActiveSelf);

        match.Service.StepUntilOrFail(
            () => match.Service.Clients.All(w => !CarWorld.Of(w, id)!.carOccupied && CarWorld.View(w, id).OwnerActor == VehicleSeat.ParkedOwnerActor),
            "the car free and parked with actor 5 everywhere");
        match.Service.StepUntilOrFail(() => MatchHarness.CharactersSeenBy(master) == 2, "the master sees the new character");
        Assert.Equal(-1, CarWorld.VehicleViewIdOf(master, guest));
        // The recorded owner is the parked number, yet IsMine is true on the master. Comparing
        // owner numbers and asking for control are therefore different questions for a parked car.
        Assert.True(CarWorld.View(master, id).IsMine, "with actor 5 absent the master looks after the car");
        Assert.NotEqual(VehicleNames.CarCamera, guest.Rendering.ViewCamera?.SceneObject.Name);

        // The new character stands in the zone, so the seat is offered again.
        match.Service.StepUntilOrFail(() => CarWorld.Shown(guest, HudNames.CarKeys), "the enter button again");
        Assert.False(CarWorld.Shown(guest, HudNames.LeaveCar));
        Assert.False(CarWorld.Shown(guest, HudNames.Break));
        Assert.All(HudNames.OnFootControls, name => Assert.True(CarWorld.Shown(guest, name), name));
        Assert.Same(character, car.curPlayer);
        match.Service.AssertNoErrors();
    }

    [Theory]
    [InlineData(false, VehicleNames.Respawn)]
    [InlineData(true, VehicleNames.BackUpRespawn)]
    public void The_driver_gets_out_at_Respawn_or_at_BackUpRespawn_when_something_blocks_it(bool blocked, string exit)
    {
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        var id = CarWorld.Spawn(match, s_ahead);
        CarWorld.Enter(match, guest, id);
        if (blocked)
        {
            // The crate is frozen one unit above the exit point so that it cannot fall or be
            // pushed away before the driver gets out.
            PropWorld.Spawn(match, "Crate", CarWorld.Point(master, id, VehicleNames.Respawn) + new Vector3(0f, 1f, 0f), frozen: true);
            // A few steps let the crate reach the guest's world and be noticed by the probe there,
            // as it is the guest's copy that picks the exit.
            match.Service.Step(3);
        }

        var probe = FindObject.Find(CarWorld.Of(guest, id)!.SceneObject, VehicleNames.Respawn)!.GetComponent<Game.Player.IsInsideObject>()!;
        // Checking the probe first separates a crate that was not noticed from a wrong choice of
        // exit.
        Assert.Equal(blocked, probe.InsideObject);
        var expected = CarWorld.Point(guest, id, exit);
        Assert.True(CarWorld.Click(guest, HudNames.LeaveCar));
        Assert.Equal(expected, CarWorld.Character(guest)!.Transform.Position);
        Assert.Equal(Quaternion.Identity, CarWorld.Character(guest)!.Transform.Rotation);
    }

    [Fact]
    public void A_taken_car_shows_Car_Locked_and_the_step_after_it_is_freed_offers_the_seat()
    {
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        var id = CarWorld.Spawn(match, s_ahead);
        var seen = CarWorld.Of(guest, id)!;
        CarWorld.Enter(match, master, id);

        // The backup exit lies within the zone in which the seat is offered, so the guest can wait
        // there while the master drives.
        CarWorld.StandAt(guest, id, VehicleNames.BackUpRespawn);
        match.Service.StepUntilOrFail(() => CarWorld.Shown(guest, HudNames.CarLocked), "Car Locked");
        Assert.False(CarWorld.Shown(guest, HudNames.CarKeys));
        // Standing at a taken car does not make the guest its candidate, so nobody is noted for
        // the seat until the car is free.
        Assert.Null(seen.curPlayer);
        // Calls the method directly, since the button is hidden. The car itself has to refuse,
        // leaving the guest on foot with the character intact.
        MatchHarness.Do(guest, seen.GetInCar);
        Assert.False(seen.CAN_DRIVE);
        Assert.NotNull(CarWorld.Character(guest));

        // The master gets out on the far side; the guest waits in the zone.
        Assert.True(CarWorld.Click(master, HudNames.LeaveCar));
        match.Service.StepUntilOrFail(() => !seen.carOccupied, "the guest hears the car is free", 600);
        // The count is taken once the guest knows the car is free, so the offer has to appear by
        // the next physics step, without the guest leaving the zone and coming back.
        var steps = guest.Physics.StepCount;
        match.Service.StepUntilOrFail(() => guest.Physics.StepCount > steps, "one physics step");
        Assert.True(CarWorld.Shown(guest, HudNames.CarKeys));
        Assert.False(CarWorld.Shown(guest, HudNames.CarLocked));
        Assert.Same(CarWorld.Character(guest), seen.curPlayer);

        // Walking out of the zone hides both.
        MatchHarness.Do(guest, () => CarWorld.Character(guest)!.Transform.Position += new Vector3(30f, 2f, 0f));
        // After the move out of the zone the prompt needs some steps to go, and the candidate is
        // cleared with it.
        match.Service.StepUntilOrFail(() => !CarWorld.Shown(guest, HudNames.CarKeys), "the prompt gone");
        Assert.False(CarWorld.Shown(guest, HudNames.CarLocked));
        Assert.Null(seen.curPlayer);
    }

    /// <summary>
    /// In the first row the driver is also the master, so the car must be freed even though the
    /// master's role has to pass to another client. In the second the master stays.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_driver_leaving_the_room_frees_the_car_on_every_remaining_client(int driverIndex)
    {
        using var match = new MatchHarness(3);
        var id = CarWorld.Spawn(match, s_ahead);
        var driver = match[driverIndex];
        CarWorld.Enter(match, driver, id);
        var others = match.Service.Clients.Where(w => w != driver).ToArray();
        // Each remaining client must already connect the driver with this car before anyone
        // leaves.
        match.Service.StepUntilOrFail(() => others.All(w => CarWorld.VehicleViewIdOf(w, driver) == id), "everyone knows who drives");

        // Someone else leaving does not free it.
        var bystander = others[^1];
        // With driver 0 the one who stays is client 1 and the bystander client 2. With driver 1
        // the one who stays is client 0, the master.
        var stay = others[0];
        bystander.Network.LeaveRoom();
        match.Service.StepUntilOrFail(() => stay.Network.Players.Count == 2, "the bystander gone");
        // The extra steps give a mistaken release time to show before the car is checked as still
        // taken.
        match.Service.Step(10);
        Assert.True(CarWorld.Of(stay, id)!.carOccupied);

        driver.Network.LeaveRoom();
        match.Service.StepUntilOrFail(() => !CarWorld.Of(stay, id)!.carOccupied, "the car freed", 600);
        // A cleared flag is not enough: the last player must also be offered the seat, get in and
        // become the owner.
        CarWorld.StandAt(stay, id, VehicleNames.Respawn);
        match.Service.StepUntilOrFail(() => CarWorld.Shown(stay, HudNames.CarKeys), "the car enterable");
        Assert.True(CarWorld.Click(stay, HudNames.CarKeys));
        match.Service.StepUntilOrFail(() => CarWorld.View(stay, id).IsOwnedByMe && CarWorld.Of(stay, id)!.carOccupied, "taken by the one left");
    }

    [Fact]
    public void A_late_joiner_hears_once_per_car_from_the_master_whether_it_is_taken_or_free()
    {
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        var taken = CarWorld.Spawn(match, s_ahead);
        var free = CarWorld.Spawn(match, new Vector3(12f, 0f, 0f));
        CarWorld.Enter(match, guest, taken);
        // Taken after the guest has got in, so that any later call by the guest would show up as a
        // difference at the end.
        var guestCalls = guest.Network.RpcsSent;

        var late = match.Service.AddClient("Late");
        var calls = new List<(int View, string Call)>();
        // The template is replaced before joining, so each car built in the late world carries the
        // log from its first moment. Both logs write to the one list.
        late.Templates.Register(CarTemplate.Name, w =>
        {
            var car = CarTemplate.Build(w);
            car.AddComponent<SeatCallLog>().calls = calls;
            return car;
        });
        // As the menu does: the map loads in the same frame the room is joined, so no room message lands before it.
        late.Network.AddCallbackTarget(new LoadMapOnJoin(late, match.Map));
        match.Service.Join(late, "match");
        match.Service.StepUntilOrFail(() => MatchHarness.HasCharacter(late) && calls.Count >= 2, "the late player in with both cars' state");
        // The wait ends at two calls, so these further steps are what would reveal a repeated one.
        match.Service.Step(30);

        // Sorting puts the free car first because the order in which the two cars report is not
        // part of the check. A duplicate would survive the sort and fail the comparison.
        Assert.Equal([(free, RpcNames.CarFree), (taken, RpcNames.CarTaken)], calls.OrderBy(c => c.View == free ? 0 : 1));
        Assert.True(CarWorld.Of(late, taken)!.carOccupied);
        Assert.False(CarWorld.Of(late, free)!.carOccupied);
        // The guest drives the taken car but has sent nothing since, so the late player's news did
        // not come from the driver.
        Assert.Equal(guestCalls, guest.Network.RpcsSent);
        Assert.True(CarWorld.Of(master, taken)!.carOccupied);
    }

    [Fact]
    public void Two_players_taking_the_same_free_car_at_once_leave_one_driver_the_owner_and_send_the_other_back()
    {
        using var match = new MatchHarness(3);
        var (a, b) = (match[1], match[2]);
        var id = CarWorld.Spawn(match, s_ahead);
        // The players stand at different exits of the same car, both inside its zone, so neither
        // blocks the other from being offered the seat.
        CarWorld.StandAt(a, id, VehicleNames.Respawn);
        CarWorld.StandAt(b, id, VehicleNames.BackUpRespawn);
        match.Service.StepUntilOrFail(() => CarWorld.Shown(a, HudNames.CarKeys) && CarWorld.Shown(b, HudNames.CarKeys), "both offered the seat");

        // Both press before either's taken call can arrive.
        Assert.True(CarWorld.Click(a, HudNames.CarKeys));
        Assert.True(CarWorld.Click(b, HudNames.CarKeys));
        // The inequality holds only when exactly one of the two can drive. The second part then
        // looks for a character at the other one, so a loser left without a body keeps the wait
        // going.
        match.Service.StepUntilOrFail(
            () => CarWorld.Of(a, id)!.CAN_DRIVE != CarWorld.Of(b, id)!.CAN_DRIVE && MatchHarness.HasCharacter(CarWorld.Of(a, id)!.CAN_DRIVE ? b : a),
            "one driver, the other back on foot", 600);
        match.Service.Step(30);

        // Either player may win, so the roles are read from the result instead of being assumed.
        var (winner, loser) = CarWorld.Of(a, id)!.CAN_DRIVE ? (a, b) : (b, a);
        Assert.All(match.Service.Clients, w => Assert.Equal(winner.Network.LocalActor, CarWorld.View(w, id).OwnerActor));
        Assert.All(match.Service.Clients, w => Assert.True(CarWorld.Of(w, id)!.carOccupied));
        Assert.Equal(id, CarWorld.VehicleViewIdOf(match[0], winner));
        // The loser's player value must be back at -1 as seen by the master, or the room would
        // show two drivers for one car.
        Assert.Equal(-1, CarWorld.VehicleViewIdOf(match[0], loser));
        Assert.Null(CarWorld.Of(loser, id)!.playerInCar);
        Assert.NotEqual(VehicleNames.CarCamera, loser.Rendering.ViewCamera?.SceneObject.Name);
        Assert.True(CarWorld.Shown(loser, HudNames.Fire));
        Assert.Equal(VehicleNames.CarCamera, winner.Rendering.ViewCamera!.SceneObject.Name);
        Assert.Equal(2, MatchHarness.CharactersSeenBy(match[0]));
    }

    [Fact]
    public void Seat_calls_and_room_values_from_other_clients_do_not_break_the_seat()
    {
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        var id = CarWorld.Spawn(match, s_ahead);

        // Arguments where none are taken, and a stray leave without having got in.
        MatchHarness.Do(guest, () => CarWorld.View(guest, id).RPC(RpcNames.CarTaken, RpcTarget.All, 7));
        MatchHarness.Do(guest, () => CarWorld.View(guest, id).RPC("GetOutCar", RpcTarget.All));
        MatchHarness.Do(guest, CarWorld.Of(guest, id)!.GetOutCar);
        // Gives the stray calls time to reach both clients before the seat is checked.
        match.Service.Step(20);
        Assert.All(match.Service.Clients, w => Assert.False(CarWorld.Of(w, id)!.carOccupied));
        Assert.All(match.Service.Clients, w => Assert.Equal(2, MatchHarness.CharactersSeenBy(w)));

        // A player who says it drives with a value of the wrong type does not keep the car taken.
        MatchHarness.Do(master, () => master.Network.SetLocalPlayerProperty(PropiertiesKeys.CurVehicleViewId, id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The master now claims this car with text where a number is expected. Once the guest
        // leaves, that claim is the only one left, and it must not stop the car from being freed.
        CarWorld.Enter(match, guest, id);
        guest.Network.LeaveRoom();
        match.Service.StepUntilOrFail(() => !CarWorld.Of(master, id)!.carOccupied, "freed");
    }

    private sealed class LoadMapOnJoin(World world, string map) : INetworkCallbacks
    {
        void INetworkCallbacks.OnJoinedRoom() => world.Network.LoadLevel(map);
    }

    /// <summary>Records the seat calls a car copy receives, in order.</summary>
    private sealed class SeatCallLog : Component
    {
        /// <summary>
        /// The late joiner's template swaps this for the test's shared list. Each entry carries the
        /// view id, so calls for the two cars can be told apart.
        /// </summary>
        public List<(int View, string Call)> calls = [];

        /// <summary>
        /// Network calls are addressed by name, so these method names have to match the names the
        /// car's calls are sent under.
        /// </summary>
        [NetworkCallable]
        public void carTaken() => calls.Add((NetworkView.Get(this)!.ViewId, RpcNames.CarTaken));

        [NetworkCallable]
        public void carFree() => calls.Add((NetworkView.Get(this)!.ViewId, RpcNames.CarFree));
    }
}
