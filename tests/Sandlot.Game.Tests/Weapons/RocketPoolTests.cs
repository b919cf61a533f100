/*
 * Tests that rockets and grenades are reused through world.Effects instead of being built for
 * every shot. One theory spawns a round, explodes it, waits until it is parked and spawns again,
 * expecting the same object with its state reset. The other builds two rounds ahead with Warm,
 * lets them wait and then fires both. In each case the rounds must fly as far as a new one would,
 * and the pool's count must show that no extra object was made.
 */
using System.Numerics;
using Sandlot.Engine.Effects;
using Sandlot.Engine.Testing;
using Sandlot.Engine.Mathematics;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Player;
using Sandlot.Game.Weapons;

namespace Sandlot.Game.Tests.Weapons;

/// <summary>A rocket or grenade from the world's pool is parked when spent and flies again, as new, from the next shot.</summary>
public sealed class RocketPoolTests
{
    [Theory]
    [InlineData(TemplateNames.Rocket)]
    [InlineData(TemplateNames.GrenadeLauncherAmmo)]
    public void A_spent_pooled_round_waits_parked_then_the_next_shot_starts_the_same_object_afresh(string template)
    {
        using var offline = new OfflineCharacter();
        var world = offline.World;
        Rocket? first = null;
        offline.Do(() => first = world.Effects.Spawn(template, new Vector3(0f, 120f, 0f), Quaternion.Identity)!.GetComponent<Rocket>());
        offline.Step(3);
        offline.Do(first!.Explode);

        // Stops 0.2 seconds before the removal delay and then goes 0.2 past it, so parking must
        // happen in between and not at the explosion.
        offline.World.StepSeconds(Rocket.RemoveDelay - 0.2f, OfflineCharacter.FrameTime);
        Assert.False(first.IsParked);
        offline.World.StepSeconds(0.4f, OfflineCharacter.FrameTime);
        Assert.True(first.IsParked);
        // A pooled round must be kept, whereas one made by plain instantiation is destroyed after
        // the same delay.
        Assert.False(first.SceneObject.IsDestroying);
        Assert.Equal(Rocket.ParkDepth, first.Transform.Position.Y, 1);

        var start = new Vector3(10f, 150f, 0f);
        Rocket? second = null;
        offline.Do(() => second = world.Effects.Spawn(template, start, MathEx.Euler(0f, 90f, 0f))!.GetComponent<Rocket>());
        Assert.Same(first, second);
        Assert.False(second!.explode || second.IsParked);
        // A timer left over from the first flight would end the second one early.
        Assert.Equal(0f, second.timer);
        Assert.True(second.rocket!.ActiveSelf);
        Assert.False(second.rigidbody!.IsKinematic);

        offline.Step(30);
        // Along +x at its speed for those 30 frames, as a new one flies.
        var flown = 30 * OfflineCharacter.FrameTime * second.speed;
        // The range allows for a slow start and the bend of the path, yet fails a round that stays
        // parked or is moved twice a frame.
        Assert.InRange(second.Transform.Position.X - start.X, 0.8f * flown, 1.05f * flown);
        Assert.InRange(second.Transform.Position.Y, start.Y - 2f, start.Y + 0.5f);
        // A count of 1 after two shots shows that the second built nothing.
        Assert.Equal(1, world.Effects.CountOf(template));
    }

    [Theory]
    [InlineData(TemplateNames.Rocket)]
    [InlineData(TemplateNames.GrenadeLauncherAmmo)]
    public void Rounds_built_ahead_wait_parked_and_each_shot_takes_one_that_flies_as_new(string template)
    {
        using var offline = new OfflineCharacter();
        var world = offline.World;
        offline.Do(() => world.Effects.Warm(template, 2));
        // Sixty idle frames would expose a waiting round that ages, falls or explodes before it is
        // fired.
        offline.Step(60);
        var start = new Vector3(10f, 150f, 0f);
        var rounds = new List<Rocket>();
        for (var i = 0; i < 2; i++)
        {
            // Starting the rounds 5 units apart along z keeps them from touching while they fly
            // side by side along +x.
            offline.Do(() => rounds.Add(world.Effects.Spawn(template, start + new Vector3(0f, 0f, 5f * i), MathEx.Euler(0f, 90f, 0f))!.GetComponent<Rocket>()!));
        }

        // Still 2 after both shots, so each took a waiting round; the next check makes sure they
        // are not the same one.
        Assert.Equal(2, world.Effects.CountOf(template));
        Assert.NotSame(rounds[0], rounds[1]);
        offline.Step(30);
        var flown = 30 * OfflineCharacter.FrameTime * rounds[0].speed;
        foreach (var round in rounds)
        {
            Assert.False(round.explode || round.IsParked || round.rigidbody!.IsKinematic);
            Assert.True(round.rocket!.ActiveSelf);
            Assert.InRange(round.Transform.Position.X - start.X, 0.8f * flown, 1.05f * flown);
            Assert.InRange(round.Transform.Position.Y, start.Y - 2f, start.Y + 0.5f);
        }

    }
}
