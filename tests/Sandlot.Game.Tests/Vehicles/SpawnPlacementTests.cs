/*
 * Checks that a vehicle ordered from the spawn menu does not appear on top of the character. For
 * each template and facing, the test turns the character, asks the match manager to spawn, waits
 * until Vehicle finds the new root, lets it settle, and samples points of every mesh against a
 * column around the character.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Game.Content.Vehicles;
using Sandlot.Game.Tests.Match;

namespace Sandlot.Game.Tests.Vehicles;

public sealed class SpawnPlacementTests
{
    [Theory]
    [InlineData(CarTemplate.Name, 0f)]
    [InlineData(CarTemplate.Name, 90f)]
    [InlineData(HelicopterTemplate.Name, 0f)]
    [InlineData(HelicopterTemplate.Name, 90f)]
    [InlineData(HelicopterTemplate.Name, 225f)]
    [InlineData(AeroplaneTemplate.Name, 0f)]
    [InlineData(AeroplaneTemplate.Name, 90f)]
    [InlineData(AeroplaneTemplate.Name, 180f)]
    public void A_vehicle_from_the_spawn_menu_appears_clear_of_the_character_that_asked(string template, float yaw)
    {
        using var match = new MatchHarness(1);
        var world = match[0];
        var character = CarWorld.Character(world)!;
        // The turn and the request run in one action, so the vehicle is placed for the new yaw.
        MatchHarness.Do(world, () =>
        {
            character.Transform.Rotation = MathEx.Euler(0f, yaw, 0f);
            MatchHarness.Manager(world)!.SpawnOjectGui(template);
        });
        match.Service.StepUntilOrFail(() => Vehicle(world, template) != null, template + " spawned");
        match.Service.StepSeconds(1.5f);

        // No drawn part of the vehicle may pass through the character's body: a column 0.6 round, feet to head.
        var feet = character.Transform.Position;
        foreach (var part in Vehicle(world, template)!.GetComponentsInChildren<MeshRenderer>())
        {
            var m = part.Transform.LocalToWorldMatrix;
            // Seven samples per axis cover the part's unit cube from -0.5 to 0.5: index 0 gives
            // -0.5, 3 gives 0 and 6 gives 0.5. The matrix then applies the part's scale, rotation
            // and position.
            for (var i = 0; i <= 6; i++)
            {
                for (var j = 0; j <= 6; j++)
                {
                    for (var k = 0; k <= 6; k++)
                    {
                        var p = Vector3.Transform(new Vector3((i / 6f) - 0.5f, (j / 6f) - 0.5f, (k / 6f) - 0.5f), m);
                        var flat = new Vector2(p.X - feet.X, p.Z - feet.Z).Length();
                        Assert.False(
                            flat < 0.6f && p.Y > feet.Y - 0.1f && p.Y < feet.Y + 2f,
                            $"{part.SceneObject.Name} reaches through the character at {p} (character at {feet})");
                    }
                }
            }
        }

        match.Service.AssertNoErrors();
    }

    /// <summary>
    /// Matches by the start of the name, so a suffix after the template name does no harm. Null
    /// means not spawned yet, which the wait above relies on.
    /// </summary>
    private static SceneObject? Vehicle(World world, string template)
    {
        foreach (var root in world.Roots)
        {
            if (root.Name.StartsWith(template, StringComparison.Ordinal) && !root.IsDestroying)
            {
                return root;
            }
        }

        return null;
    }
}
