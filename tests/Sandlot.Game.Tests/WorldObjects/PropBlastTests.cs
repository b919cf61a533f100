/*
 * Checks what an exploding prop does: damage by distance, the push on nearby bodies, fuse and
 * chain timing, going off only once, and who is credited with a kill. Tests of a single blast
 * build an OfflineCharacter, enter its world, and call methods on props placed directly in it.
 * Tests that involve ownership or several clients build a MatchHarness, spawn through
 * PropWorld.Spawn, and run prop calls as a chosen client inside MatchHarness.Do. Fuses, physics
 * and network traffic advance only when the harness is stepped, whereas a direct ExplodeDamage
 * hurts at once.
 */
using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Tests.Player;
using Sandlot.Game.WorldObjects;

namespace Sandlot.Game.Tests.WorldObjects;

public sealed class PropBlastTests
{
    /// <summary>
    /// Seconds in one step; the timing asserts allow one and a half of these because events are
    /// only sampled after a whole step.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The rows fit damage divided by distance: 80 / 4 = 20. At 0.5 that would give 160, so the
    /// loss is held at the full 80, and at 7.5 the radius of 6 cuts it to nothing.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 80f)]
    [InlineData(4f, 20f)]
    [InlineData(7.5f, 0f)]
    public void A_blast_of_80_hurts_fully_within_one_unit_then_by_distance_and_not_beyond_its_radius(float distance, float expected)
    {
        using var offline = new OfflineCharacter();
        var world = offline.World;
        using var scope = world.Enter();
        var barrel = world.Instantiate("Barrel", offline.Root.Transform.Position + new Vector3(distance, 0f, 0f), Quaternion.Identity)!;
        var prop = barrel.GetComponent<Prop>()!;
        // Both values are set before the blast so the expected numbers do not depend on the Barrel
        // template.
        prop.explode_setup.damage = 80f;
        prop.explode_setup.radius = 6f;

        prop.ExplodeDamage();

        Assert.Equal(100f - expected, offline.Health.current_hp, 3);
        // The effect appears even in the row where the character is out of reach and loses
        // nothing.
        Assert.Equal(1, PropWorld.Explosions(world));
    }

    [Fact]
    public void A_blast_pushes_a_nearby_prop_away_and_a_plain_prop_is_not_set_off()
    {
        using var offline = new OfflineCharacter();
        var world = offline.World;
        using var scope = world.Enter();
        // The crate stands 2 units from the barrel on the +X side, so being pushed away must show
        // up as positive X velocity.
        var crate = world.Instantiate("Crate", new Vector3(12f, 0.5f, 0f), Quaternion.Identity)!.GetComponent<Prop>()!;
        var barrel = world.Instantiate("Barrel", new Vector3(10f, 0.6f, 0f), Quaternion.Identity)!.GetComponent<Prop>()!;
        // A kinematic barrel stays put while the crate settles, which keeps the distance and
        // direction of the push known.
        barrel.SetKinematic(true);
        offline.Step(20);
        // The crate must be at rest first, or the speed checked after the blast could be left over
        // from its fall.
        Assert.True(crate.rigidbody!.Velocity.Length() < 0.1f);

        barrel.ExplodeDamage();
        offline.Step();

        Assert.True(crate.rigidbody.Velocity.X > 1f, $"crate velocity {crate.rigidbody.Velocity}");
        Assert.Equal(PropType.Default, crate.prop_type);
        Assert.False(crate.explode_setup.explode);
        Assert.Equal(100f, offline.Health.current_hp);
    }

    [Fact]
    public void A_shot_barrel_blows_half_a_second_later_its_neighbour_half_a_second_after_that_and_each_goes_0_6_s_after_it_started()
    {
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        // The barrels hang well above the characters, and 2.5 units apart so that the first blast
        // reaches the second.
        var above = PropWorld.Character(master).Transform.Position + new Vector3(0f, 25f, 0f);
        var first = PropWorld.Spawn(match, "Barrel", above, frozen: true);
        var second = PropWorld.Spawn(match, "Barrel", above + new Vector3(2.5f, 0f, 0f), frozen: true);
        var (a, b) = (PropWorld.Of(master, first)!, PropWorld.Of(master, second)!);
        Assert.Equal(PropType.Explode, a.prop_type);
        Assert.True(a.explode_setup.chain_reaction);

        // As a weapon does: the call goes to all, and only the owner acts on it.
        MatchHarness.Do(guest, () => Engine.Networking.NetworkView.Get(PropWorld.Of(guest, first)!)!.RPC(RpcNames.TakeDamageProp, RpcTarget.All));
        Assert.False(PropWorld.Of(guest, first)!.explode_setup.explode);

        // Each ??= below keeps the first time its condition held: while it is false the right side
        // is null and the variable stays open, and once set it is not overwritten.
        float? started = null, secondStarted = null, firstGone = null, secondGone = null;
        var blasts = new List<float>();
        var seen = 0;
        // 200 steps are about 3.3 s, well past the last expected event at roughly 1.1 s after the
        // first fuse is lit.
        for (var i = 0; i < 200; i++)
        {
            match.Service.Step();
            var now = master.Time.Time;
            started ??= a.explode_setup.explode ? now : null;
            secondStarted ??= b.explode_setup.explode ? now : null;
            firstGone ??= a.SceneObject.IsDestroying ? now : null;
            secondGone ??= b.SceneObject.IsDestroying ? now : null;
            var alive = PropWorld.Explosions(master);
            // A rise in the number of live effects since the previous step counts as one new
            // blast; an effect that fades only lowers the number and adds nothing.
            if (alive > seen)
            {
                blasts.Add(now);
            }

            seen = alive;
        }

        Assert.NotNull(started);
        Assert.Equal(2, blasts.Count);
        var t0 = started.Value;
        // With t0 = 0 the order is: first blast at 0.5, which lights the second barrel in the same
        // moment, first barrel gone at 0.6, second blast at 1.0, second barrel gone at 1.1. Each
        // may be off by 0.025 s.
        Assert.Equal(t0 + 0.5f, blasts[0], Frame * 1.5f);
        Assert.Equal(t0 + 0.5f, secondStarted!.Value, Frame * 1.5f);
        Assert.Equal(t0 + 1.0f, blasts[1], Frame * 1.5f);
        Assert.Equal(t0 + 0.6f, firstGone!.Value, Frame * 1.5f);
        Assert.Equal(secondStarted.Value + 0.6f, secondGone!.Value, Frame * 1.5f);

        // The other client saw both go off once and both go away.
        Assert.Null(PropWorld.Of(guest, first));
        Assert.Null(PropWorld.Of(guest, second));
        match.Service.AssertNoErrors();
    }

    [Fact]
    public void A_prop_told_to_explode_again_does_not_blow_twice()
    {
        using var offline = new OfflineCharacter();
        var world = offline.World;
        using var scope = world.Enter();
        var barrel = world.Instantiate("Barrel", offline.Root.Transform.Position + new Vector3(2f, 0f, 0f), Quaternion.Identity)!;
        var prop = barrel.GetComponent<Prop>()!;
        prop.SetKinematic(true);

        // A repeated call (a hand-over race, a late message) lands within the fuse.
        prop.TakeDamageProp();
        prop.PropExplode();
        // Ten steps are about 0.17 s, so the next call still falls inside the half-second fuse.
        offline.Step(10);
        prop.TakeDamageProp();
        offline.Step(60);

        // One blast at 2 units costs 40; a second of the same strength would leave about 20.
        Assert.Equal(100f - 40f, offline.Health.current_hp, 0.5f);
        Assert.Equal(1, PropWorld.Explosions(world));
        Assert.True(barrel.IsDestroyed);
    }

    [Fact]
    public void A_barrel_handed_to_another_player_during_its_fuse_is_still_destroyed_by_its_new_owner()
    {
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        var id = PropWorld.Spawn(match, "Barrel", PropWorld.Character(master).Transform.Position + new Vector3(0f, 25f, 0f), frozen: true);
        var copy = PropWorld.Of(guest, id)!;

        MatchHarness.Do(master, () => PropWorld.Of(master, id)!.TakeDamageProp());
        // Waiting until the guest's copy shows the fuse lit makes the change of owner happen
        // during the fuse, not before it.
        match.Service.StepUntilOrFail(() => copy.explode_setup.explode, "the guest sees the fuse lit");
        MatchHarness.Do(guest, copy.ChangeOwner);
        match.Service.StepUntilOrFail(() => Engine.Networking.NetworkView.Get(copy)!.IsMine, "the guest owns the barrel");

        // The master lit the barrel but no longer owns it, so its removal on both clients has to
        // come from the guest.
        match.Service.StepUntilOrFail(() => PropWorld.Of(master, id) == null && PropWorld.Of(guest, id) == null, "the barrel gone everywhere", 120);
        Assert.Equal(1, PropWorld.Explosions(master));
        Assert.Equal(1, PropWorld.Explosions(guest));
    }

    [Fact]
    public void A_kill_by_a_barrel_is_credited_to_Explosion_and_only_a_player_of_that_name_gains_it()
    {
        using var match = new MatchHarness(3, nicknames: ["Ann", "Bo", "Explosion"]);
        var (ann, bo) = (match[0], match[1]);
        var victim = PropWorld.Health(bo);
        // Health is low enough for one barrel 3 units away to kill.
        victim.current_hp = 10f;
        var near = PropWorld.Character(bo).Transform.Position + new Vector3(3f, 1f, 0f);
        var barrel = PropWorld.Spawn(match, "Barrel", near, frozen: true);

        MatchHarness.Do(ann, () => PropWorld.Of(ann, barrel)!.TakeDamageProp());
        match.Service.StepUntilOrFail(() => match.Service.Clients.All(w =>
            PlayerProperties.GetDeaths(w.Network.Players.First(p => p.Nickname == "Bo")) == 1), "Bo's death everywhere");
        // Deaths and kills may not arrive together, so extra steps keep the zero kill counts below
        // from being read too early.
        match.Service.Step(30);

        Assert.True(victim.death);
        foreach (var world in match.Service.Clients)
        {
            foreach (var player in world.Network.Players)
            {
                // Ann set the barrel off and still gets no kill; the credit goes by the nickname,
                // and each client's own player list must agree.
                Assert.Equal(player.Nickname == "Explosion" ? 1 : 0, PlayerProperties.GetKills(player));
            }
        }
    }
}
