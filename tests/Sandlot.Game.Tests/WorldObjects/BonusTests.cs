/*
 * Checks how bonuses are spawned, picked up and counted on clients that share a room. Most tests
 * use a BonusYard: with a maximum of 0 they place bonuses by hand and the spawner adds none,
 * otherwise the master's spawn loop does the work. A bonus is followed across clients by its
 * network view id and counts as removed once no client finds it. Each client's manager keeps a
 * count and one flag per spawn point, and the tests hold these against the bonuses that client
 * really has. The free-point search and the stock of the real maps are tested outside the yard.
 */
using System.Numerics;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.WorldObjects.Bonuses;

namespace Sandlot.Game.Tests.WorldObjects;

public sealed class BonusTests
{
    /// <summary>
    /// Used only as tolerance in the timing checks.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Where to put a character so that its body covers the point: its position lies 0.95 below the
    /// point.
    /// </summary>
    private static Vector3 Feet(int point) => BonusYard.PointPosition(point) - new Vector3(0f, 0.95f, 0f);

    /// <summary>The manager's count and flags agree with the bonuses the client actually has.</summary>
    private static void AssertBookkeeping(World world)
    {
        var manager = BonusYard.Manager(world);
        var bonuses = BonusYard.Bonuses(world);
        Assert.Equal(bonuses.Count, manager.number_bonus);
        for (var i = 0; i < manager.spawn_points_bool.Length; i++)
        {
            // Checked in both directions: a point with a bonus must be flagged, and a point
            // without one must not be.
            Assert.Equal(bonuses.Exists(b => b.spawn_point == i), manager.spawn_points_bool[i]);
        }
    }

    [Fact]
    public void The_master_spawns_one_at_once_one_every_five_seconds_up_to_the_maximum_and_refills_only_a_freed_point()
    {
        // Three points for a maximum of two leave one point free, so it is the maximum and not a
        // lack of room that stops the spawner.
        using var yard = new BonusYard(players: 2, points: 3, maxBonuses: 2);
        var (master, guest) = (yard[0], yard[1]);
        var service = yard.Service;
        var clients = service.Clients;

        Assert.All(clients, w => Assert.Single(BonusYard.Bonuses(w)));
        // Taken after the first bonus already exists, so part of the five seconds may have passed.
        // That is why the check below has a lower bound of one frame only.
        var loaded = master.Time.Time;
        service.StepUntilOrFail(() => clients.All(w => BonusYard.Bonuses(w).Count == 2), "the second bonus", maxFrames: 400);
        var second = master.Time.Time;
        service.Step(2);
        Assert.InRange(second - loaded, Frame, 5f + (2 * Frame));
        Assert.All(clients, AssertBookkeeping);
        // The first id is the bonus to be picked up; the second must survive the refill and is
        // looked for again further down.
        var ids = BonusYard.Bonuses(master).ConvertAll(b => NetworkView.Get(b)!.ViewId);
        Assert.NotEqual(BonusYard.Bonuses(master)[0].spawn_point, BonusYard.Bonuses(master)[1].spawn_point);

        // Full: a free point stays empty however long the master waits.
        service.StepSeconds(1f);
        // The guest picks it up rather than the master, so the removal has to go through the other
        // client.
        var taken = BonusYard.Of(guest, ids[0])!;
        var freed = taken.spawn_point;
        BonusYard.Teleport(guest, Feet(freed));
        service.StepUntilOrFail(() => clients.All(w => BonusYard.Of(w, ids[0]) == null), "the picked bonus removed everywhere");
        Assert.All(clients, w => Assert.Equal(1, BonusYard.Manager(w).number_bonus));
        Assert.All(clients, w => Assert.False(BonusYard.Manager(w).spawn_points_bool[freed]));
        Assert.All(clients, AssertBookkeeping);
        // Moved away so that the guest cannot collect the refill if it lands on the same point.
        BonusYard.Teleport(guest, new Vector3(0f, 0.05f, -30f));

        // The refill comes at the spawner's next pass, five seconds after the last spawn, into a free point.
        service.StepUntilOrFail(() => clients.All(w => BonusYard.Bonuses(w).Count == 2), "the refill", maxFrames: 400);
        // Measured from the second spawn and not from the pick-up, which came about a second
        // later. The accepted range is 4.98 to 5.03 s, so freeing a point neither triggers a spawn
        // nor restarts the wait.
        Assert.InRange(master.Time.Time - second, 5f - Frame, 5f + (2 * Frame));
        service.Step(2);
        Assert.All(clients, AssertBookkeeping);
        Assert.Contains(ids[1], BonusYard.Bonuses(master).ConvertAll(b => NetworkView.Get(b)!.ViewId));

        // Eleven seconds cover two passes of the spawner.
        service.StepSeconds(11f);
        Assert.All(clients, w => Assert.Equal(2, BonusYard.Bonuses(w).Count));

        // A count above the maximum does not mean "spawn more": the last free point stays free.
        BonusYard.Manager(master).max_bonus_count = 1;
        // With two bonuses, a maximum of 1 and one free point, a loop that only stopped when the
        // count equals the maximum would spawn a third.
        service.StepSeconds(11f);
        Assert.All(clients, w => Assert.Equal(2, BonusYard.Bonuses(w).Count));
        Assert.All(clients, AssertBookkeeping);

        // The guest must not even try to spawn, which would leave this message in its log.
        Assert.False(service.LogOf(guest).Contains("only the master client creates room objects"));
        service.AssertNoErrors();
    }

    [Theory]
    [InlineData(BonusType.Hp)]
    [InlineData(BonusType.M4A1)]
    [InlineData(BonusType.AK47)]
    [InlineData(BonusType.Shotgun)]
    [InlineData(BonusType.RPG)]
    public void Each_kind_shows_its_own_look_and_gives_its_effect_once_to_the_picker_only(BonusType kind)
    {
        // A maximum of 0 keeps the spawner quiet, so the placed bonus is the only one.
        using var yard = new BonusYard(players: 2, points: 3, maxBonuses: 0);
        var (master, guest) = (yard[0], yard[1]);
        // Both start below full health, so healing the wrong player would show.
        BonusYard.Health(master).current_hp = 80f;
        BonusYard.Health(guest).current_hp = 80f;
        var id = yard.Place((int)kind, 1);

        foreach (var world in yard.Service.Clients)
        {
            var bonus = BonusYard.Of(world, id)!;
            Assert.Equal(kind, bonus.type);
            Assert.Equal(1, bonus.spawn_point);
            for (var i = 0; i < bonus.visual_objects.Length; i++)
            {
                // The kind's number is also the index of its look, and exactly that one may be
                // visible.
                Assert.Equal(i == (int)kind, bonus.visual_objects[i]!.ActiveSelf);
            }
        }

        // The master's copy of the guest standing in it counts for nothing there: only the guest's own client reports it.
        var copy = master.Network.FindView(NetworkView.Get(MatchHarness.Manager(guest)!.player!)!.ViewId)!.SceneObject;
        // The position is set again before each step so that the guest's incoming movement cannot
        // carry the copy away from the bonus.
        for (var i = 0; i < 10; i++)
        {
            copy.Transform.Position = Feet(1);
            yard.Service.Step();
        }

        Assert.False(BonusYard.Of(master, id)!.got);
        Assert.Equal(80f, BonusYard.Health(master).current_hp);

        BonusYard.Teleport(guest, Feet(1));
        yard.Service.StepUntilOrFail(() => yard.Service.Clients.All(w => BonusYard.Of(w, id) == null), "the bonus removed everywhere");
        // Further frames after the removal give a second or misdirected effect time to show before
        // the checks.
        yard.Service.Step(30);

        var picked = BonusYard.Weapons(guest);
        var other = BonusYard.Weapons(master);
        Assert.Equal(80f, BonusYard.Health(master).current_hp);
        // Hp is left out because its number, read as a weapon index, says nothing about a pick-up.
        Assert.False(other.has_weapons[(int)kind] && kind != BonusType.Hp);
        Assert.Equal(0, other.current_local_weapon);
        if (kind == BonusType.Hp)
        {
            // One bonus heals 50, as the test with two players shows, so 80 ends at the limit of
            // 100 instead of 130.
            Assert.Equal(100f, BonusYard.Health(guest).current_hp);
            Assert.Equal(0, picked.current_local_weapon);
            Assert.Equal([true, false, false, false, false], picked.has_weapons[..5]);
        }
        else
        {
            var weapon = picked.weapons[(int)kind];
            Assert.Equal(80f, BonusYard.Health(guest).current_hp);
            Assert.True(picked.has_weapons[(int)kind]);
            Assert.Equal((int)kind, picked.current_local_weapon);
            // The weapon is new to the guest and its reserve was empty, so it receives two full
            // clips.
            Assert.Equal(2 * weapon.CLIP_SIZE, weapon.HAS_AMMO);
        }

        Assert.All(yard.Service.Clients, w => Assert.Equal(0, BonusYard.Manager(w).number_bonus));

        // The picker alone hears the pick-up (sound moves on only when mixed, so it still waits in its voice).
        var pickUp = Engine.Audio.Synth.SoundBank.Shared[Engine.Audio.Synth.SoundNames.PickUp];
        Assert.Equal(1, guest.Audio.Mixer.VoicesPlaying(pickUp));
        Assert.Equal(0, master.Audio.Mixer.VoicesPlaying(pickUp));
        yard.Service.AssertNoErrors();
    }

    [Fact]
    public void Two_players_touching_one_bonus_in_the_same_frame_both_get_it_and_it_is_removed_once()
    {
        using var yard = new BonusYard(players: 2, points: 3, maxBonuses: 0);
        var (master, guest) = (yard[0], yard[1]);
        BonusYard.Health(master).current_hp = 40f;
        BonusYard.Health(guest).current_hp = 40f;
        var id = yard.Place((int)BonusType.Hp, 2);

        // Standing 0.3 to either side lets both touch the bonus at once without occupying the same
        // spot.
        BonusYard.Teleport(master, Feet(2) + new Vector3(-0.3f, 0f, 0f));
        BonusYard.Teleport(guest, Feet(2) + new Vector3(0.3f, 0f, 0f));
        yard.Service.StepUntilOrFail(() => yard.Service.Clients.All(w => BonusYard.Of(w, id) == null), "the bonus removed everywhere");
        yard.Service.Step(30);

        // 40 plus 50 gives 90, which is below the limit of 100, so a bonus applied twice would be
        // noticed.
        Assert.Equal(90f, BonusYard.Health(master).current_hp);
        Assert.Equal(90f, BonusYard.Health(guest).current_hp);
        foreach (var world in yard.Service.Clients)
        {
            Assert.Equal(0, BonusYard.Manager(world).number_bonus);
            Assert.All(BonusYard.Manager(world).spawn_points_bool, Assert.False);
        }

        Assert.False(yard.Service.LogOf(master).Contains("is not destroyed"));
        yard.Service.AssertNoErrors();
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_map_stocks_its_own_bonus_points_from_the_start(string map)
    {
        using var match = new MatchHarness(1, map);
        var world = match[0];
        var manager = BonusYard.Manager(world);
        Assert.Same(MatchHarness.Manager(world), manager.game_manager);
        Assert.InRange(manager.spawn_points.Length, 7, 8);
        Assert.InRange(manager.max_bonus_count, 1, manager.spawn_points.Length);
        // Exactly one bonus exists as soon as the match is ready, before the spawner's next pass.
        var bonus = Assert.Single(BonusYard.Bonuses(world));
        Assert.Equal(manager.spawn_points[bonus.spawn_point].Position, bonus.Transform.Position);
        Assert.True(manager.spawn_points_bool[bonus.spawn_point]);
    }

    /// <summary>
    /// MemberData needs a public static member; the spread makes one test case for each map.
    /// </summary>
    public static TheoryData<string> Maps() => [.. SceneNames.Maps];

    [Fact]
    public void A_free_point_is_searched_from_the_random_start_wrapping_round()
    {
        using var test = new TestWorld(new WorldOptions { Name = "points" });
        var world = test.World;
        BonusManager manager;
        // The points are assigned inside the construction scope, before the world's first step.
        // After that step the manager must have one cleared flag for each of the four points.
        using (world.BeginConstruction())
        {
            var points = new Transform[4];
            for (var i = 0; i < points.Length; i++)
            {
                points[i] = new SceneObject(world, "BonusPoint").Transform;
            }

            manager = new SceneObject(world, "GameManager").AddComponent<BonusManager>();
            manager.spawn_points = points;
        }

        world.Step();
        Assert.Equal(new bool[4], manager.spawn_points_bool);
        // Points 0, 1 and 3 are taken, so 2 is the only possible answer from any start. From 3 the
        // search passes 3, 0 and 1 before reaching it.
        manager.AddBonus(0);
        manager.AddBonus(1);
        manager.AddBonus(3);
        Assert.Equal(3, manager.number_bonus);
        Assert.Equal(2, manager.FirstFreePointFrom(1));
        Assert.Equal(2, manager.FirstFreePointFrom(3));
        // The start is random, so repeated draws try different ones; each must still end at point
        // 2.
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(2, manager.GetRandomPoint());
        }

        // Points the map does not have are refused and change nothing.
        manager.AddBonus(4);
        manager.AddBonus(-1);
        manager.DeleteBonus(7);
        Assert.Equal(3, manager.number_bonus);

        manager.AddBonus(2);
        // With all four points taken the search reports -1 instead of an index, so callers must
        // check for it.
        Assert.Equal(-1, manager.GetRandomPoint());
        manager.DeleteBonus(1);
        // Now only point 1 is free, and the search from 3 wraps through 0 to reach it.
        Assert.Equal(1, manager.FirstFreePointFrom(3));
        Assert.Equal(3, manager.number_bonus);
    }

    [Fact]
    public void When_the_master_leaves_the_new_master_spawns_at_once_and_keeps_the_existing_bonuses_and_flags()
    {
        // Three players leave two clients to compare once the master is gone, and a maximum of 3
        // on four points leaves room for one more spawn.
        using var yard = new BonusYard(players: 3, points: 4, maxBonuses: 3);
        var (master, heir, third) = (yard[0], yard[1], yard[2]);
        var service = yard.Service;
        service.StepUntilOrFail(() => service.Clients.All(w => BonusYard.Bonuses(w).Count == 2), "two bonuses", maxFrames: 400);
        // Only about a second of the five has passed when the master leaves, so a prompt third
        // bonus cannot be its regular next pass.
        service.StepSeconds(1f);
        // Taken from the heir's view before the change, to show that ids and points survive it.
        var before = BonusYard.Bonuses(heir).ConvertAll(b => (NetworkView.Get(b)!.ViewId, b.spawn_point));

        master.Network.LeaveRoom();
        service.StepUntilOrFail(() => heir.Network.IsMasterClient, "the next player becomes master");
        var switched = heir.Time.Time;
        service.StepUntilOrFail(() => BonusYard.Bonuses(heir).Count == 3 && BonusYard.Bonuses(third).Count == 3, "the new master's first spawn", maxFrames: 30);
        // Half a second is far below the spawn interval, so the new master must spawn at once and
        // not wait out a full pass.
        Assert.True(heir.Time.Time - switched < 0.5f);
        service.Step(2);
        foreach (var world in new[] { heir, third })
        {
            Assert.True(service.LogOf(world).Contains("SwithMasterClient"));
            foreach (var (id, point) in before)
            {
                Assert.Equal(point, BonusYard.Of(world, id)!.spawn_point);
                Assert.True(BonusYard.Manager(world).spawn_points_bool[point]);
            }

            AssertBookkeeping(world);
        }

        // At the maximum the new master's loop waits like the old one did.
        service.StepSeconds(11f);
        Assert.Equal(3, BonusYard.Bonuses(heir).Count);
        service.AssertNoErrors();
    }

    [Fact]
    public void A_bonus_picked_up_as_the_master_leaves_is_removed_by_the_new_master()
    {
        using var yard = new BonusYard(players: 2, points: 3, maxBonuses: 0);
        var (master, guest) = (yard[0], yard[1]);
        var id = yard.Place((int)BonusType.AK47, 0);

        // The notice reached the guest, but the master was gone before it could remove the bonus.
        MatchHarness.Do(guest, () => BonusYard.Of(guest, id)!.PickUp());
        // PickUp ran on the guest alone: the look is hidden there, but the object still exists
        // until a master removes it.
        Assert.False(BonusYard.Of(guest, id)!.visual_objects[(int)BonusType.AK47]!.ActiveSelf);

        // Already taken on this client: running into it gives nothing.
        BonusYard.Teleport(guest, Feet(0));
        yard.Service.Step(10);
        // The master still has the bonus, so its removal below must be the new master's doing.
        Assert.NotNull(BonusYard.Of(master, id));
        master.Network.LeaveRoom();
        yard.Service.StepUntilOrFail(() => guest.Network.IsMasterClient, "the guest becomes master");
        yard.Service.StepUntilOrFail(() => BonusYard.Of(guest, id) == null, "the spent bonus removed");
        Assert.Equal(0, BonusYard.Manager(guest).number_bonus);
        Assert.False(BonusYard.Manager(guest).spawn_points_bool[0]);
        // Neither the direct PickUp nor walking into the spent bonus may hand over the weapon.
        Assert.False(BonusYard.Weapons(guest).has_weapons[(int)BonusType.AK47]);
    }

    [Fact]
    public void Bonuses_with_a_kind_or_point_out_of_range_are_ignored_and_cleared_and_unknown_kinds_give_nothing()
    {
        using var yard = new BonusYard(players: 2, points: 3, maxBonuses: 0);
        var (master, guest) = (yard[0], yard[1]);
        BonusYard.Health(guest).current_hp = 50f;
        // Each entry holds a kind and then a point. Kinds run from 0 to 4 and the points here from
        // 0 to 2, so 5 and 3 are just past the end; the last two entries lack the point or both
        // values.
        int[][] bad = [[5, 0], [-1, 0], [0, 3], [2, -1], [1], []];
        foreach (var data in bad)
        {
            var made = 0;
            MatchHarness.Do(master, () => made = NetworkView.Get(
                master.Network.InstantiateRoomObject(TemplateNames.Bonus, Feet(0) + Vector3.UnitY, Quaternion.Identity, 0, data)!)!.ViewId);
            // The guest is put where it would touch the bonus, so one that still worked would
            // change its health or weapons.
            BonusYard.Teleport(guest, Feet(0));
            yard.Service.StepUntilOrFail(() => yard.Service.Clients.All(w => BonusYard.Of(w, made) == null), $"bonus [{string.Join(",", data)}] cleared");
            yard.Service.Step(5);
        }

        // Calls the effect directly with unknown kinds, past the checks made when a bonus is
        // created or touched.
        MatchHarness.Do(guest, () =>
        {
            var manager = BonusYard.Manager(guest);
            manager.UseBonus(5);
            manager.UseBonus(-1);
            manager.UseBonus(int.MaxValue);
        });

        // One check after all the cases is enough, because any effect would have left its mark on
        // health or on the flags.
        Assert.Equal(50f, BonusYard.Health(guest).current_hp);
        Assert.Equal([true, false, false, false, false], BonusYard.Weapons(guest).has_weapons[..5]);
        foreach (var world in yard.Service.Clients)
        {
            Assert.Equal(0, BonusYard.Manager(world).number_bonus);
            Assert.All(BonusYard.Manager(world).spawn_points_bool, Assert.False);
        }

        yard.Service.AssertNoErrors();
    }
}
