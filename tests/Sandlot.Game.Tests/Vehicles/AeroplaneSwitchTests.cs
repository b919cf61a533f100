/*
 * Exercises the pilot's two switches, engine and air brakes, through clicks on the overlay and
 * checks them against the seat and flight model. A test spawns a plane in a two-client match,
 * enters it, clicks, and reads the flags on the copy of the client it is interested in. Order
 * matters: the overlay exists only between getting in and getting out, so its buttons and text can
 * be used only then, and a second entry must wait until the plane is free.
 */
using System.Numerics;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;

namespace Sandlot.Game.Tests.Vehicles;

/// <summary>
/// The two switches outlive a flight differently: getting out forces the brakes off but leaves the
/// engine flag as it was, and that flag belongs to one client's copy and does not travel to the
/// others.
/// </summary>
public sealed class AeroplaneSwitchTests
{
    private static readonly Vector3 s_ahead = new(0f, 0f, 12f);

    [Fact]
    public void Break_turns_the_air_brakes_on_with_its_text_and_off_again_and_getting_out_forces_them_off()
    {
        using var match = new MatchHarness(2);
        var guest = match[1];
        var id = AeroplaneWorld.Spawn(match, s_ahead);
        AeroplaneWorld.Enter(match, guest, id);
        var plane = AeroplaneWorld.Of(guest, id)!;
        var flight = AeroplaneWorld.Flight(guest, id);
        Assert.Equal(string.Empty, AeroplaneWorld.BreakingText(guest));

        Assert.True(CarWorld.Click(guest, HudNames.Break));
        // The seat's BREAKING_OFF is the inverse of the flight model's myBreaks, so the two must
        // change together on each press.
        Assert.True(flight.myBreaks);
        Assert.False(plane.BREAKING_OFF);
        Assert.Equal("Air Breaks Enabled", AeroplaneWorld.BreakingText(guest));

        Assert.True(CarWorld.Click(guest, HudNames.Break));
        Assert.False(flight.myBreaks);
        Assert.True(plane.BREAKING_OFF);
        Assert.Equal(string.Empty, AeroplaneWorld.BreakingText(guest));

        // An odd number of presses leaves the brakes on, so it is getting out, and not another
        // press, that has to release them.
        Assert.True(CarWorld.Click(guest, HudNames.Break));
        Assert.True(CarWorld.Click(guest, HudNames.LeavePlane));
        Assert.False(flight.myBreaks);
        Assert.True(plane.BREAKING_OFF);

        // Brakes pressed with no overlay to write to still work, and nothing breaks.
        match.Service.Step(1);
        // The step before this has removed the overlay, so the toggle runs without a text to
        // update. The brakes were off, so one call turns them on.
        MatchHarness.Do(guest, plane.AirBreaks);
        Assert.True(flight.myBreaks);
        match.Service.AssertNoErrors();
    }

    [Fact]
    public void On_Off_starts_the_engine_of_a_fresh_aeroplane_and_stops_it_on_the_next_press()
    {
        using var match = new MatchHarness(2);
        var guest = match[1];
        var id = AeroplaneWorld.Spawn(match, s_ahead);
        AeroplaneWorld.Enter(match, guest, id);
        var plane = AeroplaneWorld.Of(guest, id)!;
        var flight = AeroplaneWorld.Flight(guest, id);

        // Off, the throttle stays closed whatever the input component asks for.
        match.Service.Step(25);
        Assert.Equal(0f, flight.Throttle);

        Assert.True(CarWorld.Click(guest, HudNames.OnOff));
        Assert.True(plane.ENGINE_ON);
        match.Service.Step(25);
        // Kept as the mark to compare with after the engine stops. A stopped engine closes the
        // throttle at half the rate at which full input opens it, so after an equal number of
        // steps some may remain and the last check asks only for a lower value.
        var opened = flight.Throttle;
        Assert.True(opened > 0.05f, $"throttle {opened}");

        Assert.True(CarWorld.Click(guest, HudNames.OnOff));
        Assert.False(plane.ENGINE_ON);
        match.Service.Step(25);
        Assert.True(flight.Throttle < opened, $"throttle {flight.Throttle} after {opened}");
    }

    [Fact]
    public void A_second_entry_brings_a_new_overlay_bound_once_and_finds_the_engine_as_it_was_left()
    {
        using var match = new MatchHarness(2);
        var guest = match[1];
        var id = AeroplaneWorld.Spawn(match, s_ahead);
        AeroplaneWorld.Enter(match, guest, id);
        // Held on to so that it can be checked as destroyed, and as a different object from the
        // overlay of the second entry.
        var first = AeroplaneWorld.Overlays(guest).Single();
        Assert.True(CarWorld.Click(guest, HudNames.OnOff));
        Assert.True(CarWorld.Click(guest, HudNames.LeavePlane));
        // Leaving frees the seat only after some steps, and the next entry needs it free.
        match.Service.StepUntilOrFail(() => !AeroplaneWorld.Of(guest, id)!.planeOccupied, "the aeroplane free");
        Assert.True(first.IsDestroyed);

        AeroplaneWorld.Enter(match, guest, id);
        var second = Assert.Single(AeroplaneWorld.Overlays(guest));
        Assert.NotSame(first, second);
        // Counts listeners again because binding on top of an earlier entry would make one press
        // toggle twice and appear to do nothing.
        Assert.Equal(1, AeroplaneWorld.OverlayButton(guest, HudNames.OnOff).OnClick.ListenerCount);
        Assert.Equal(1, AeroplaneWorld.OverlayButton(guest, HudNames.Break).OnClick.ListenerCount);

        // The engine was left running on this client, so the first press stops it.
        var plane = AeroplaneWorld.Of(guest, id)!;
        Assert.True(plane.ENGINE_ON);
        Assert.True(CarWorld.Click(guest, HudNames.OnOff));
        Assert.False(plane.ENGINE_ON);
        Assert.True(CarWorld.Click(guest, HudNames.Break));
        Assert.Equal(HudNames.AirBreaksEnabled, AeroplaneWorld.BreakingText(guest));
        match.Service.AssertNoErrors();
    }

    [Fact]
    public void A_pilot_on_another_client_starts_with_the_engine_off()
    {
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        var id = AeroplaneWorld.Spawn(match, s_ahead);
        AeroplaneWorld.Enter(match, guest, id);
        Assert.True(CarWorld.Click(guest, HudNames.OnOff));
        Assert.True(CarWorld.Click(guest, HudNames.LeavePlane));
        // Waits on the master's copy, since it is the master who gets in next and its view of the
        // seat that counts.
        match.Service.StepUntilOrFail(() => !AeroplaneWorld.Of(master, id)!.planeOccupied, "the aeroplane free");

        AeroplaneWorld.Enter(match, master, id);
        // The guest left its engine running, yet the master's own copy still says off, so the
        // master's first press starts it.
        Assert.False(AeroplaneWorld.Of(master, id)!.ENGINE_ON);
        Assert.True(CarWorld.Click(master, HudNames.OnOff));
        Assert.True(AeroplaneWorld.Of(master, id)!.ENGINE_ON);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_parked_aeroplane_keeps_a_drag_of_exactly_2_with_or_without_air_brakes(bool brakes)
    {
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        var id = AeroplaneWorld.Spawn(match, s_ahead);
        AeroplaneWorld.Enter(match, guest, id);
        Assert.True(CarWorld.Click(guest, HudNames.OnOff));
        match.Service.Step(30);
        // Shows that flying really moves the drag away from 2, so the value is a result of parking
        // and not one that never changes.
        Assert.NotEqual(2f, AeroplaneWorld.Body(guest, id).Drag);
        Assert.True(CarWorld.Click(guest, HudNames.LeavePlane));

        // With actor 5 absent the master simulates the parked aeroplane, so its copy runs the flight model.
        match.Service.StepUntilOrFail(() => CarWorld.View(master, id).IsMine, "the master looks after the aeroplane");
        if (brakes)
        {
            // The master has no overlay to click, so the brakes are set directly on its flight
            // model.
            MatchHarness.Do(master, AeroplaneWorld.Flight(master, id).Breaking);
        }

        match.Service.Step(5);
        Assert.True(AeroplaneWorld.Flight(master, id).parked);
        // Confirms the brakes are really on in the second case. In flight they would multiply the
        // drag by 18, but the parked value replaces the whole sum, so it is compared without
        // tolerance.
        Assert.Equal(brakes, AeroplaneWorld.Flight(master, id).myBreaks);
        Assert.Equal(2f, AeroplaneWorld.Body(master, id).Drag);
    }
}
