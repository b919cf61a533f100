/*
 * Checks that a pilot who leaves an aircraft high up ends on the ground beneath it. The test
 * spawns and enters the aircraft, lifts it in the pilot's world, clicks the leave button, and
 * compares the character with the surface GroundBelow finds by casting a ray down. It compares
 * once straight after the click and again two seconds later.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;

namespace Sandlot.Game.Tests.Vehicles;

public sealed class LeavingInTheAirTests
{
    [Theory]
    [InlineData(HudNames.LeaveHeli, 25f)]
    [InlineData(HudNames.LeavePlane, 25f)]
    [InlineData(HudNames.LeavePlane, 120f)]
    public void Leaving_an_aircraft_in_the_air_stands_the_character_on_the_ground_below(string leave, float altitude)
    {
        using var match = new MatchHarness(2);
        var pilot = match[1];
        SceneObject aircraft;
        if (leave == HudNames.LeaveHeli)
        {
            var id = HelicopterSeatWorld.Spawn(match, new Vector3(0f, 0f, 9f));
            HelicopterSeatWorld.Enter(match, pilot, id);
            aircraft = HelicopterSeatWorld.Of(pilot, id)!.SceneObject;
        }
        else
        {
            var id = AeroplaneWorld.Spawn(match, new Vector3(0f, 0f, 12f));
            AeroplaneWorld.Enter(match, pilot, id);
            aircraft = AeroplaneWorld.Of(pilot, id)!.SceneObject;
        }

        // Held still high over the ground, as if hovering or gliding.
        var body = aircraft.GetComponent<RigidBody>()!;
        // Kinematic first, so gravity cannot pull the aircraft down during the steps before the
        // click.
        MatchHarness.Do(pilot, () =>
        {
            body.IsKinematic = true;
            body.Position += new Vector3(0f, altitude, 0f);
        });
        match.Service.Step(3);

        Assert.True(CarWorld.Click(pilot, leave));
        var character = CarWorld.Character(pilot)!;
        // At altitude 25 the character must be more than 22 below the aircraft; the 3 units allow
        // for their different heights when parked.
        Assert.True(aircraft.Transform.Position.Y - character.Transform.Position.Y > altitude - 3f, "the character was left up in the sky");
        // The ray starts 3 above the character, so the ground is still found if the character
        // stands slightly sunk into it.
        var ground = GroundBelow(pilot, character.Transform.Position + new Vector3(0f, 3f, 0f));
        Assert.InRange(character.Transform.Position.Y - ground.Y, 0f, 0.3f);
        match.Service.StepSeconds(2f);
        Assert.InRange(character.Transform.Position.Y - ground.Y, -0.3f, 0.5f);
        match.Service.AssertNoErrors();
    }

    /// <summary>
    /// A collider with a body is judged by the tag of the body's object, one without by its own.
    /// </summary>
    private static Vector3 GroundBelow(World world, Vector3 above)
    {
        // The character itself is not the ground.
        var hits = world.Physics.RaycastAll(new Ray(above, -Vector3.UnitY), 1000f, triggers: TriggerInteraction.Ignore)
            .Where(h => (h.RigidBody?.SceneObject ?? h.Collider.SceneObject).Tag != Tags.Player)
            .ToList();
        Assert.NotEmpty(hits);
        return hits[0].Point;
    }
}
