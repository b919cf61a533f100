/*
 * Checks, for a car, a helicopter and an aeroplane, that a guest who enters and leaves within one
 * frame does not end up owning the vehicle. The character is put at the exit point until the enter
 * button shows, both buttons are clicked without a step between, and then every client must agree
 * on the parked owner.
 */
using System.Numerics;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Vehicles;

namespace Sandlot.Game.Tests.Vehicles;

public sealed class EarlyLeaveTests
{
    [Theory]
    [InlineData(HudNames.CarKeys, HudNames.LeaveCar)]
    [InlineData(HudNames.HeliKeys, HudNames.LeaveHeli)]
    [InlineData(HudNames.PlaneKeys, HudNames.LeavePlane)]
    public void Leaving_before_the_ownership_grant_arrives_still_hands_the_vehicle_to_the_parked_owner(string enter, string leave)
    {
        using var match = new Match.MatchHarness(2);
        var guest = match[1];
        // The discard arm serves PlaneKeys, the only other value passed in.
        var id = enter switch
        {
            HudNames.CarKeys => CarWorld.Spawn(match, new Vector3(0f, 0f, 7f)),
            HudNames.HeliKeys => HelicopterSeatWorld.Spawn(match, new Vector3(0f, 0f, 9f)),
            _ => AeroplaneWorld.Spawn(match, new Vector3(0f, 0f, 12f)),
        };
        var root = CarWorld.View(guest, id).SceneObject;
        var exit = Sandlot.Game.Util.FindObject.Find(root, VehicleNames.Respawn)!.Transform.Position;
        Match.MatchHarness.Do(guest, () => CarWorld.Character(guest)!.Transform.Position = exit);
        match.Service.StepUntilOrFail(() => CarWorld.Shown(guest, enter), "the enter button");

        // In and straight out again, in one frame: the grant of the view is still on its way.
        Assert.True(CarWorld.Click(guest, enter));
        // Proves the click came before the grant; without this the test could pass on the ordinary
        // path.
        Assert.False(CarWorld.View(guest, id).IsMine);
        Assert.True(CarWorld.Click(guest, leave));

        match.Service.StepUntilOrFail(
            () => match.Service.Clients.All(w => CarWorld.View(w, id).OwnerActor == VehicleSeat.ParkedOwnerActor),
            "the vehicle handed to the parked owner everywhere");
        // Half a second more lets a late grant arrive, which must not take the vehicle back.
        match.Service.StepSeconds(0.5f);
        Assert.All(match.Service.Clients, w => Assert.Equal(VehicleSeat.ParkedOwnerActor, CarWorld.View(w, id).OwnerActor));
        Assert.True(Match.MatchHarness.HasCharacter(guest));
        match.Service.AssertNoErrors();
    }
}
