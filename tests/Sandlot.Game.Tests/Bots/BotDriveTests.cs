/*
 * Lets a bot play on a real map until it has entered a car, driven it and got out again, then
 * checks that it walks on. The test hosts the match as a human player, moves that player out of
 * the way and steps the rig until the bot's brain reports each stage. The brain's counters tell
 * when a stage is reached, while the car's and the character's positions prove real movement.
 */
using System.Numerics;
using Sandlot.Engine.Physics;
using Sandlot.Game.Bots;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;

namespace Sandlot.Game.Tests.Bots;

public sealed class BotDriveTests
{
    [Theory]
    [InlineData(SceneNames.Field, 3)]
    [InlineData(SceneNames.Desert, 5)]
    public void A_bot_gets_into_a_car_drives_it_a_good_way_and_gets_out(string map, int seed)
    {
        using var rig = new BotRig(new BotSupervisorOptions { Seed = (ulong)seed }, seed);
        // The host plays (the master judges every spawn, the bot's car among them) from a far corner, out of the bot's sight.
        var ann = rig.Host(map, bots: 1, maxPlayers: 4, BotSkill.Easy);
        rig.StepUntil(() => BotRig.HasCharacter(ann) && rig.Supervisor.Bots.Count == 1 && BotRig.HasCharacter(rig.Supervisor.Bots[0].World), "both characters");
        var brain = rig.Supervisor.Bots[0].Brain;
        var botAt = MatchHarness.Manager(rig.Supervisor.Bots[0].World)!.player!.Transform.Position;
        // Takes the corner diagonally across the centre from the bot: a bot at x 20, z -5 sends
        // Ann to x -68, z 68.
        var corner = new Vector3(botAt.X > 0f ? -68f : 68f, 0f, botAt.Z > 0f ? -68f : 68f);
        MatchHarness.Do(ann, () =>
        {
            var annCharacter = MatchHarness.Manager(ann)!.player!;
            // The ray starts 80 m up and reaches 160 m down to find the terrain height; with no
            // hit, height 0 is used.
            var ground = ann.Physics.Raycast(corner + (Vector3.UnitY * 80f), -Vector3.UnitY, out var hit, 160f) ? hit.Point : corner;
            annCharacter.Transform.Position = ground + Vector3.UnitY;
            // The physics body is moved along with the transform and its speed cleared, so it does
            // not carry the old motion to the new place.
            if (annCharacter.GetComponent<RigidBody>() is { } body)
            {
                body.Position = ground + Vector3.UnitY;
                body.Velocity = Vector3.Zero;
            }
        });
        rig.StepUntil(() => brain.CarsEntered == 1, "the bot gets into a car", 60 * 90);
        var car = brain.Car!;
        Assert.True(car.CAN_DRIVE, "the bot's client drives the car");
        var start = car.Transform.Position;
        var farthest = 0f;
        rig.StepUntil(
            () =>
            {
                // Measured on the ground plane and kept as a maximum, since the car may turn back
                // before the bot gets out.
                farthest = MathF.Max(farthest, Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(car.Transform.Position.X, car.Transform.Position.Z)));
                return brain.CarsLeft == 1;
            },
            "the bot gets out",
            60 * 60);
        // Path length and distance from the start are checked separately, as circling on the spot
        // would satisfy only the first.
        Assert.True(brain.DrivenDistance >= 60f, $"drove only {brain.DrivenDistance:0} m");
        Assert.True(farthest >= 20f, $"the car got only {farthest:0} m from where the bot got in");

        // On foot again, it walks on.
        var character = MatchHarness.Manager(rig.Supervisor.Bots[0].World)!.player!;
        var left = character.Transform.Position;
        rig.Step(600);
        Assert.NotEqual(BotMode.Driving, brain.Mode);
        Assert.False(car.carOccupied, "the car is free again");
        // More than 3 m in 600 steps rules out a bot that merely stands beside the car.
        Assert.True(Vector3.Distance(left, character.Transform.Position) > 3f, "the bot walked off after leaving the car");
        rig.Service.AssertNoErrors();
    }
}
