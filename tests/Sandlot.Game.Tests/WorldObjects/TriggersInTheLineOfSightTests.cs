/*
 * Sets a trigger box between the sight and a crate, presses Fire or Remove, and checks that the
 * ray still reaches the crate: Fire must make it the gun's current prop, Remove must destroy it.
 */
using System.Numerics;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;

namespace Sandlot.Game.Tests.WorldObjects;

public sealed class TriggersInTheLineOfSightTests
{
    [Theory]
    [InlineData(InputNames.Fire)]
    [InlineData(InputNames.Remove)]
    public void A_trigger_zone_between_the_sight_and_a_prop_does_not_stop_the_ray(string button)
    {
        using var range = new GraviGunRange();
        range.Character.Health.look_camera = range.Sight.Transform;
        var crate = range.Crate(GraviGunRange.CrateOnGround);
        // A seat zone or a bonus sphere, halfway to the crate.
        var zone = new SceneObject(range.World, "Seat Zone");
        zone.Transform.Position = new Vector3(20f, 0.5f, 2f);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 3f, 1f);
        // This flag is what the test is about: the box fills the line of sight, and only as a
        // trigger may the ray pass it.
        box.IsTrigger = true;
        // The zone and the crate get two steps in the world before the button is pressed.
        range.Step(2);

        range.Press(button);
        range.Step(2);

        if (button == InputNames.Fire)
        {
            Assert.True(range.Gun.take);
            Assert.Same(crate, range.Gun.current_prop);
        }
        else
        {
            Assert.True(crate.SceneObject.IsDestroyed);
        }

        Assert.Equal(0, range.Character.Log.Count(LogLevel.Error));
    }
}
