/*
 * Follows one aeroplane through a two-client match and compares the pilot's copy with the other
 * client's. A test spawns the plane, gets a view id that finds the matching copy on either client,
 * and then enters it or sends it calls. Getting in must change weight, parking, sound, effects and
 * overlay on the pilot's client alone, and getting out must undo all of that there. Both tests
 * finish by looking at state after the match has been stepped, because removal of the overlay and
 * delivery of calls take time.
 */
using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Vehicles.Aeroplane;

namespace Sandlot.Game.Tests.Vehicles;

/// <summary>The aeroplane's own steps around the shared seat (<see cref="SeatRulesTests"/>): flying weight, effects and the pilot's overlay.</summary>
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
        // The state before entry, checked first so that the changes below are known to come from
        // getting in.
        Assert.True(AeroplaneWorld.Flight(guest, id).parked);
        Assert.Equal(GetInAndOutPlane.ParkedMass, AeroplaneWorld.Body(guest, id).Mass);

        AeroplaneWorld.Enter(match, guest, id);
        Assert.True(plane.CAN_DRIVE);

        // The pilot's client flies it: light, loud, with its effects and one overlay.
        Assert.Equal(GetInAndOutPlane.FlyingMass, AeroplaneWorld.Body(guest, id).Mass);
        Assert.False(AeroplaneWorld.Flight(guest, id).parked);
        Assert.True(AeroplaneWorld.Sound(guest, id).sound);
        Assert.True(AeroplaneWorld.Child(guest, id, GetInAndOutPlane.ParticlesName).ActiveSelf);
        Assert.True(AeroplaneWorld.Child(guest, id, GetInAndOutPlane.TrailsName).ActiveSelf);
        var overlay = Assert.Single(AeroplaneWorld.Overlays(guest));
        Assert.Equal(TemplateNames.MobileAircraftControlsClone, overlay.Name);
        Assert.Same(overlay, plane.OVERLAY);
        // One listener per button matters because both are toggles: with two, a single press would
        // switch on and straight off again.
        Assert.Equal(1, AeroplaneWorld.OverlayButton(guest, HudNames.OnOff).OnClick.ListenerCount);
        Assert.Equal(1, AeroplaneWorld.OverlayButton(guest, HudNames.Break).OnClick.ListenerCount);

        // Nobody else's copy changes.
        Assert.Empty(AeroplaneWorld.Overlays(master));
        Assert.True(AeroplaneWorld.Flight(master, id).parked);
        Assert.Equal(GetInAndOutPlane.ParkedMass, AeroplaneWorld.Body(master, id).Mass);
        Assert.False(AeroplaneWorld.Sound(master, id).sound);
        Assert.False(AeroplaneWorld.Child(master, id, GetInAndOutPlane.ParticlesName).ActiveSelf);

        match.Service.Step(10);
        Assert.True(CarWorld.Click(guest, HudNames.LeavePlane));
        // No step is run between the click and these checks, so leaving has to take effect within
        // the click itself.
        Assert.False(plane.CAN_DRIVE);
        Assert.True(AeroplaneWorld.Flight(guest, id).parked);
        Assert.Equal(GetInAndOutPlane.ParkedMass, AeroplaneWorld.Body(guest, id).Mass);
        Assert.False(AeroplaneWorld.Sound(guest, id).sound);
        Assert.False(AeroplaneWorld.Child(guest, id, GetInAndOutPlane.ParticlesName).ActiveSelf);
        Assert.False(AeroplaneWorld.Child(guest, id, GetInAndOutPlane.TrailsName).ActiveSelf);
        Assert.Null(plane.OVERLAY);
        Assert.True(CarWorld.Shown(guest, HudNames.JoyStick));
        Assert.True(CarWorld.Shown(guest, HudNames.PlaneKeys));

        // The overlay is only marked for destruction by the click. The Overlays helper skips
        // marked objects, so these checks search the scene directly, after the step that really
        // removes it.
        match.Service.Step(1);
        Assert.Null(guest.Find(TemplateNames.MobileAircraftControlsClone));
        Assert.Empty(guest.FindAllWithTag(Tags.PlaneControls));
        match.Service.AssertNoErrors();
    }

    [Fact]
    public void The_overlays_engine_and_brake_calls_from_other_clients_change_nothing()
    {
        using var match = new MatchHarness(2);
        var guest = match[1];
        var id = AeroplaneWorld.Spawn(match, s_ahead);
        // The guest sends both calls without having got in. They are addressed to everyone, so the
        // state is checked on both clients, after 20 steps that give the messages time to arrive.
        MatchHarness.Do(guest, () => CarWorld.View(guest, id).RPC("AirBreaks", RpcTarget.All));
        MatchHarness.Do(guest, () => CarWorld.View(guest, id).RPC("EngineOnAndOff", RpcTarget.All));
        match.Service.Step(20);
        Assert.All(match.Service.Clients, w => Assert.True(AeroplaneWorld.Of(w, id)!.BREAKING_OFF));
        Assert.All(match.Service.Clients, w => Assert.False(AeroplaneWorld.Of(w, id)!.ENGINE_ON));
    }
}
