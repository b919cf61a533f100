/*
 * Tests rockets and grenades in flight and at their blast, the trap that blows up vehicles, and
 * timed removal of objects. The single-player cases use an OfflineCharacter, launch a round with
 * Launch and either step the world until it explodes or call Explode directly. The network cases
 * use a MatchHarness with two clients, Ann and Bo, whose worlds hold separate copies of the same
 * objects, matched by view id. The trap cases register vehicle templates on both clients, build a
 * slab high in the air, record a seat and drop vehicles onto it, then wait past the delay before
 * checking wrecks, characters and HUD.
 */
using System.Numerics;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Testing;
using Sandlot.Game.Content.Weapons;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.Player;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Tests.Player;
using Sandlot.Game.Util;
using Sandlot.Game.Vehicles;
using Sandlot.Game.Weapons;

namespace Sandlot.Game.Tests.Weapons;

public sealed class ProjectileTests
{
    /// <summary>
    /// The shooter's name is written after Instantiate returns but before the world is stepped, so
    /// it is in place for a later explosion. An empty name stands for a round that no test player
    /// is credited with.
    /// </summary>
    private static Rocket Launch(World world, string template, Vector3 position, Quaternion rotation, string shooter = "")
    {
        using var scope = world.Enter();
        var rocket = world.Instantiate(template, position, rotation)!.GetComponent<Rocket>()!;
        rocket.from_player_id = shooter;
        return rocket;
    }

    /// <summary>
    /// Sets off the blast where the round stands, with no flight or contact, so a test controls the
    /// exact distance to its target.
    /// </summary>
    private static void Explode(World world, Rocket rocket) => MatchHarness.Do(world, rocket.Explode);

    /// <summary>The copy on <paramref name="viewer"/> of the character owned by <paramref name="owner"/>.</summary>
    private static SceneObject CopyOf(World viewer, World owner)
    {
        // A view id is the same on every client, so the owner's id finds the viewer's copy. The
        // owner must have a character and the viewer must already have received it; otherwise the
        // lookup fails on null.
        var id = NetworkView.Get(MatchHarness.Manager(owner)!.player!)!.ViewId;
        return viewer.Network.FindView(id)!.SceneObject;
    }

    /// <summary>
    /// Counts entries at Warning level or above whose text contains the fragment, with case
    /// respected.
    /// </summary>
    private static int Warnings(MemoryLogSink log, string fragment) =>
        log.Entries.Count(e => e.Level >= LogLevel.Warning && e.Message.Contains(fragment, StringComparison.Ordinal));

    [Fact]
    public void A_rocket_that_touches_nothing_flies_bending_down_and_explodes_at_the_end_of_its_life_then_goes_3_s_later()
    {
        using var offline = new OfflineCharacter();
        var start = new Vector3(0f, 120f, 0f);
        // A yaw of 90 degrees turns the forward direction from +z to +x, which is why the distance
        // flown is read from X.
        var rocket = Launch(offline.World, TemplateNames.Rocket, start, MathEx.Euler(0f, 90f, 0f));
        var body = rocket.rocket!;

        offline.Step(5);
        var earlyPitch = rocket.Transform.Forward.Y;
        // Together with the five frames above this stops just short of the 10 second life, so the
        // round must still be whole.
        offline.World.StepSeconds(9.8f, OfflineCharacter.FrameTime);

        Assert.False(rocket.explode);
        Assert.True(body.ActiveSelf);
        // Straight ahead along +x at 30 units a second, nose dropping ever faster.
        Assert.InRange(rocket.Transform.Position.X - start.X, 270f, 300f);
        // The early pitch is the yardstick: the nose must point clearly lower than it did after
        // five frames, besides the round having lost height.
        Assert.True(rocket.Transform.Forward.Y < earlyPitch - 0.1f, $"forward {rocket.Transform.Forward}");
        Assert.True(rocket.Transform.Position.Y < start.Y - 10f, $"position {rocket.Transform.Position}");

        Assert.True(offline.World.StepUntil(() => rocket.explode, 20, OfflineCharacter.FrameTime), "exploded");
        // The timer grows by whole frames, so it may pass 10 seconds by up to one frame before the
        // explosion is noticed.
        Assert.InRange(rocket.timer, 10f, 10f + OfflineCharacter.FrameTime);
        Assert.False(body.ActiveSelf);
        Assert.True(rocket.rigidbody!.IsKinematic);
        Assert.True(rocket.explosion_particle!.IsAlive);
        // The spot is kept to prove that the spent round stays put while its explosion plays,
        // instead of falling on.
        var spent = rocket.Transform.Position;
        Assert.Equal(100f, offline.Health.current_hp);

        // 2.8 seconds and then 0.3 more enclose the 3 second removal delay: the object must exist
        // before it and be gone after it.
        offline.World.StepSeconds(2.8f, OfflineCharacter.FrameTime);
        Assert.False(rocket.SceneObject.IsDestroyed);
        Assert.Equal(spent, rocket.Transform.Position);
        offline.World.StepSeconds(0.3f, OfflineCharacter.FrameTime);
        Assert.True(rocket.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// Full damage is 300 and health starts at 100. At 2 units the whole 300 empties it; at 4 units
    /// 300 / 4 = 75 leaves 25; at 8.2 units 300 / 8.2 is about 36.6 and leaves about 63.4; at 9
    /// units nothing is dealt and 100 remains.
    /// </summary>
    [Theory]
    [InlineData(2f, 300f)]
    [InlineData(4f, 75f)]
    [InlineData(8.2f, 300f / 8.2f)] // the capsule reaches into the sphere; the distance is still to the origin
    [InlineData(9f, 0f)]
    public void The_blast_deals_full_damage_within_3_units_damage_over_distance_beyond_and_nothing_outside_its_radius(float distance, float expected)
    {
        using var offline = new OfflineCharacter();
        var origin = offline.Root.Transform.Position;
        // The offset is measured from the root's own position, so the distance in each row is
        // exactly the one from the blast to the character's origin.
        var rocket = Launch(offline.World, TemplateNames.Rocket, origin + new Vector3(distance, 0f, 0f), Quaternion.Identity);

        Explode(offline.World, rocket);

        // Health stops at 0.
        Assert.Equal(Math.Max(0f, 100f - expected), offline.Health.current_hp, 3);
    }

    [Theory]
    [InlineData(TemplateNames.Rocket)]
    [InlineData(TemplateNames.GrenadeLauncherAmmo)]
    public void A_projectile_explodes_on_a_thin_static_plank_across_its_path_instead_of_passing_through(string template)
    {
        using var offline = new OfflineCharacter();
        var world = offline.World;
        using (world.BeginConstruction())
        {
            var plank = new SceneObject(world, "Plank");
            plank.Transform.Position = new Vector3(20f, 30f, 7.5f);
            // The plank is 0.12 deep around z = 7.5, so its faces lie at 7.44 and 7.56. A round
            // that covers more than that in one step could jump across without ever overlapping
            // it.
            plank.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 0.12f);
        }

        var rocket = Launch(world, template, new Vector3(20f, 30f, 0f), Quaternion.Identity);

        Assert.True(world.StepUntil(() => rocket.explode, 100, OfflineCharacter.FrameTime), "exploded on the plank");
        // The range reaches a little past the far face, to 7.9, because the round may stop
        // slightly inside or behind the plank, but not fly on.
        Assert.InRange(rocket.Transform.Position.Z, 6.5f, 7.9f);
        // The plank is 20 units to the side and 30 up, so the blast is out of the character's
        // reach.
        Assert.Equal(100f, offline.Health.current_hp);
    }

    [Fact]
    public void A_second_trigger_contact_after_the_explosion_does_nothing()
    {
        using var offline = new OfflineCharacter();
        var world = offline.World;
        // Chest high, 6 units behind the character, flying at it.
        var rocket = Launch(world, TemplateNames.Rocket, new Vector3(0f, 1f, -6f), Quaternion.Identity);
        // At the usual 300 the first blast would empty the health and hide a second one. With 30 a
        // single blast leaves 70 and a repeated one would leave 40.
        rocket.damage = 30f;

        Assert.True(world.StepUntil(() => rocket.explode, 60, OfflineCharacter.FrameTime), "the rocket hit the character");
        Assert.Equal(70f, offline.Health.current_hp);
        var where = rocket.Transform.Position;
        // The rocket must stop on the side it came from, less than one unit before the character's
        // centre, which is also within full damage range.
        Assert.True(where.Z < 0f && where.Z > -1f, $"exploded at {where}");

        SceneObject crate;
        using (world.BeginConstruction())
        {
            crate = new SceneObject(world, "Crate");
            // The crate starts 5 units behind the spent rocket so that it touches nothing yet;
            // without gravity it stays where it is put.
            crate.Transform.Position = where + new Vector3(0f, 0f, -5f);
            crate.AddComponent<RigidBody>().UseGravity = false;
            crate.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        }

        offline.Step(2);
        // Moving the crate onto the rocket two frames later starts a fresh contact while the spent
        // object still waits for its removal.
        crate.Transform.Position = where;
        offline.Step(5);

        // Unchanged health rules out a second blast. The warning count rules out a second removal,
        // and is read again after the object is gone.
        Assert.Equal(70f, offline.Health.current_hp);
        Assert.Equal(0, Warnings(offline.Log, "destroyed twice"));
        offline.World.StepSeconds(3f, OfflineCharacter.FrameTime);
        Assert.True(rocket.SceneObject.IsDestroyed);
        Assert.Equal(0, Warnings(offline.Log, "destroyed twice"));
    }

    [Fact]
    public void A_rocket_near_its_own_shooter_damages_the_shooter_and_credits_the_kill_to_the_shooters_own_name()
    {
        using var match = new MatchHarness(2, nicknames: ["Ann", "Bo"]);
        var ann = match[0];
        var character = MatchHarness.Manager(ann)!.player!;
        var health = character.GetComponent<PlayerManager>()!;

        // The offset of one unit up and one ahead puts the blast about 1.4 units from the
        // character's origin, inside full damage range.
        var rocket = Launch(ann, TemplateNames.GrenadeLauncherAmmo, character.Transform.Position + new Vector3(0f, 1f, 1f), Quaternion.Identity, "Ann");
        Explode(ann, rocket);
        // Gives the chat line and the death count time to reach Bo's client, where both are read
        // below.
        match.Service.StepSeconds(0.5f);

        // States what the test depends on: one grenade must be able to empty 100 health, or the
        // death checks below would mean nothing.
        Assert.True(ProjectileTemplates.GrenadeSettings.Damage >= 100f);
        Assert.Equal(0f, health.current_hp);
        Assert.True(health.death);
        Assert.Contains("<color=green>Ann</color> was killed by <color=red>Ann</color> ", MatchHarness.ChatLines(match[1]));
        Assert.Equal(1, PlayerProperties.GetDeaths(match[1].Network.Players.First(p => p.Nickname == "Ann")));
        match.Service.AssertNoErrors();
    }

    [Fact]
    public void The_blast_throws_the_owners_character_up_and_away_while_the_other_clients_kinematic_copy_stays_put()
    {
        using var match = new MatchHarness(2, nicknames: ["Ann", "Bo"]);
        var (ann, bo) = (match[0], match[1]);
        match.Service.StepSeconds(1f);
        var own = MatchHarness.Manager(ann)!.player!;
        var copy = CopyOf(bo, ann);
        // The blast lies 5 units to the character's -x side, so the push must go towards +x. At
        // that distance the damage is 300 / 5 = 60, which leaves 40.
        var blast = own.Transform.Position + new Vector3(-5f, 0f, 0f);

        // Every client flies its own copy of Bo's rocket; here both blow up at the same spot.
        Explode(ann, Launch(ann, TemplateNames.Rocket, blast, Quaternion.Identity, "Bo"));
        Explode(bo, Launch(bo, TemplateNames.Rocket, blast, Quaternion.Identity, "Bo"));

        var copyBefore = copy.Transform.Position;
        // Bo's world is stepped alone. Ann's has not moved since the blast, so no new position of
        // hers can reach the copy and hide or fake a push.
        bo.Step(3, match.Service.FrameTime);
        Assert.Equal(copyBefore, copy.Transform.Position);
        Assert.True(copy.GetComponent<RigidBody>()!.IsKinematic);
        // Bo's client must not take health from a character it does not own; the loss is checked
        // on Ann's own character below.
        Assert.Equal(100f, copy.GetComponent<PlayerManager>()!.current_hp);

        var ownBefore = own.Transform.Position;
        // The owner's body is not kinematic, so ten frames of her own physics are enough to show
        // the push.
        ann.Step(10, match.Service.FrameTime);
        var moved = own.Transform.Position - ownBefore;
        Assert.True(moved.Y > 0.5f, $"moved {moved}");
        Assert.True(moved.X > 0.3f, $"moved {moved}");
        Assert.Equal(100f - (300f / 5f), own.GetComponent<PlayerManager>()!.current_hp, 3);
        match.Service.AssertNoErrors();
    }

    private const string Heli = "TestHeli";
    private const string Plane = "TestPlane";

    /// <summary>
    /// Each world keeps its own templates, and a networked spawn is built by name on every client,
    /// so both need the registration before anything is dropped. The two vehicles differ only in
    /// name.
    /// </summary>
    private static void RegisterVehicles(MatchHarness match)
    {
        foreach (var world in match.Service.Clients)
        {
            world.Templates.Register(Heli, w => BuildVehicle(w, Heli));
            world.Templates.Register(Plane, w => BuildVehicle(w, Plane));
        }
    }

    /// <summary>A bare vehicle body; without a pose stream every client's copy falls by itself.</summary>
    private static SceneObject BuildVehicle(World world, string name)
    {
        var root = new SceneObject(world, name) { Tag = Tags.Vehicle };
        root.AddComponent<NetworkView>();
        root.AddComponent<RigidBody>().Mass = 500f;
        root.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 3f);
        return root;
    }

    /// <summary>
    /// Despite its name, top is the centre of the slab: its upper face is 0.25 higher and it
    /// reaches 10 units to each side. The slab is kinematic so that it hangs in the air under the
    /// weight of what lands on it.
    /// </summary>
    private static IfHitExplode BuildTrap(World world, Vector3 top)
    {
        using var build = world.BeginConstruction();
        var slab = new SceneObject(world, "Trap");
        slab.Transform.Position = top;
        slab.AddComponent<RigidBody>().IsKinematic = true;
        slab.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.5f, 20f);
        return slab.AddComponent<IfHitExplode>();
    }

    /// <summary>
    /// A vehicle is spawned over the network, so every client gets a copy and the returned object
    /// is the calling world's own. A crate exists in the given world alone, and the template
    /// argument is ignored for it.
    /// </summary>
    private static SceneObject Drop(World world, Vector3 position, bool vehicle, string template = Heli)
    {
        using var scope = world.Enter();
        if (vehicle)
        {
            return world.Network.Instantiate(template, position, Quaternion.Identity)!;
        }

        using var build = world.BeginConstruction();
        var crate = new SceneObject(world, "Crate") { Tag = Tags.Prop };
        crate.Transform.Position = position;
        crate.AddComponent<RigidBody>();
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        return crate;
    }

    /// <summary>What entering a seat records: the vehicle the player sits in.</summary>
    private static void SitIn(World world, int viewId) =>
        MatchHarness.Do(world, () => world.Network.SetLocalPlayerProperty(PropiertiesKeys.CurVehicleViewId, viewId));

    /// <summary>
    /// Leaves out blasts already on their way out, so the count is right even in the frame where
    /// one removes itself.
    /// </summary>
    private static int Explosions(World world) => world.Roots.Count(r => r.Name == TemplateNames.Explosion1 + "(Clone)" && !r.IsDestroying);

    /// <summary>
    /// Reads the object's own active flag, not that of its parents. A missing HUD object makes this
    /// throw instead of counting as hidden.
    /// </summary>
    private static bool Shown(World world, string name) =>
        MatchHarness.Using(world, () => FindObject.Find(world.FindWithTag(Tags.PlayerCanvas)!, name)!.ActiveSelf);

    [Fact]
    public void Only_a_vehicle_sets_off_the_trap_and_two_vehicles_within_the_delay_make_one_explosion_and_one_wreck()
    {
        using var match = new MatchHarness(2, nicknames: ["Ann", "Bo"]);
        var (ann, bo) = (match[0], match[1]);
        RegisterVehicles(match);

        // Ann sits in a helicopter: her character is gone and the HUD shows the flying controls.
        var manager = MatchHarness.Manager(ann)!;
        MatchHarness.Do(ann, () =>
        {
            ann.Network.Destroy(manager.player!);
            var canvas = ann.FindWithTag(Tags.PlayerCanvas)!;
            foreach (var name in HudNames.OnFootControls.Append(HudNames.JoyStick))
            {
                FindObject.Find(canvas, name)!.SetActive(false);
            }

            foreach (var name in new[] { HudNames.HeliKeys, HudNames.LeaveHeli, HudNames.HeliControls })
            {
                FindObject.Find(canvas, name)!.SetActive(true);
            }
        });
        // Bo must have seen the character go, leaving his own, so that a later count of 2 proves a
        // respawn and not a late removal.
        match.Service.StepUntilOrFail(() => MatchHarness.CharactersSeenBy(bo) == 1, "Ann's character gone");

        // The trap lies high above the map on Ann's client, the one that sees the contacts.
        var top = new Vector3(0f, 200f, 0f);
        var trap = BuildTrap(ann, top);

        // The crate lands 6 units to one side, away from where the vehicles will fall.
        var crate = Drop(ann, top + new Vector3(-6f, 1.5f, 0f), vehicle: false);
        match.Service.StepSeconds(1.5f);
        // While doOnce is true the trap is armed. It turns false when a vehicle sets it off and
        // true again once the explosion is over.
        Assert.True(trap.doOnce);
        Assert.False(crate.IsDestroying);
        Assert.Equal(0, Explosions(ann));

        var first = Drop(ann, top + new Vector3(0f, 1.5f, 0f), vehicle: true);
        var firstId = NetworkView.Get(first)!.ViewId;
        SitIn(ann, firstId);
        match.Service.StepUntilOrFail(() => !trap.doOnce, "the first helicopter hit the trap", 120);
        // At 6 units along x the second helicopter covers 5 to 7 and the first -1 to 1, so both
        // lie on the slab without touching each other.
        var second = Drop(ann, top + new Vector3(6f, 1.5f, 0f), vehicle: true);
        var secondId = NetworkView.Get(second)!.ViewId;
        // 1.5 seconds is long enough for the second to land but shorter than the delay, so the
        // first must still be whole and Ann without a character.
        match.Service.StepSeconds(1.5f);
        Assert.True(second.Transform.Position.Y < top.Y + 1.5f, "the second helicopter landed on the trap too");
        Assert.False(first.IsDestroying);
        Assert.False(MatchHarness.HasCharacter(ann));

        // Now 2.7 seconds have passed since the first contact, which is beyond the delay.
        match.Service.StepSeconds(1.2f);
        foreach (var world in match.Service.Clients)
        {
            // The trap and its contacts exist on Ann's client alone, so a blast and a missing
            // wreck on Bo's show that both travelled over the network.
            Assert.Equal(1, Explosions(world));
            Assert.Null(world.Network.FindView(firstId));
            Assert.NotNull(world.Network.FindView(secondId));
            Assert.Equal(2, MatchHarness.CharactersSeenBy(world));
        }

        // The blast stands at a contact point: under the first helicopter's footprint, on the trap's top face.
        var blast = bo.Roots.First(r => r.Name == TemplateNames.Explosion1 + "(Clone)").Transform.Position;
        var local = blast - top;
        // The upper face is 0.25 above the slab's centre. The helicopter is 2 by 3 units, so a
        // contact lies within 1 and 1.5 of its middle, with 0.05 allowed for drift.
        Assert.True(MathF.Abs(local.Y - 0.25f) < 0.1f && MathF.Abs(local.X) <= 1.05f && MathF.Abs(local.Z) <= 1.55f, $"blast at {blast}");

        Assert.True(trap.doOnce);
        Assert.True(MatchHarness.HasCharacter(ann));
        // Comparing whole lists checks the controls together, and a failure shows which of them
        // stayed hidden.
        Assert.Equal(HudNames.OnFootControls.Append(HudNames.JoyStick).Select(_ => true), HudNames.OnFootControls.Append(HudNames.JoyStick).Select(n => Shown(ann, n)));
        Assert.False(Shown(ann, HudNames.HeliKeys));
        Assert.False(Shown(ann, HudNames.LeaveHeli));
        Assert.False(Shown(ann, HudNames.HeliControls));

        // The blast removes itself everywhere a little later.
        match.Service.StepSeconds(1f);
        Assert.All(match.Service.Clients, w => Assert.Equal(0, Explosions(w)));
        match.Service.AssertNoErrors();
    }

    /// <summary>
    /// Where Ann sits when the vehicle blows up. It selects both the starting scene and the results
    /// expected of her client.
    /// </summary>
    public enum Seat
    {
        ThisVehicle,
        AnotherVehicle,
        OnFoot,
    }

    [Theory]
    [InlineData(Seat.ThisVehicle, true)]
    [InlineData(Seat.AnotherVehicle, false)]
    [InlineData(Seat.OnFoot, false)]
    public void A_wreck_gives_a_new_character_and_the_on_foot_HUD_only_to_the_player_sitting_in_that_vehicle(Seat seat, bool respawned)
    {
        using var match = new MatchHarness(2, nicknames: ["Ann", "Bo"]);
        var (ann, bo) = (match[0], match[1]);
        RegisterVehicles(match);
        if (seat != Seat.OnFoot)
        {
            // Ann flies: no character, the flying controls up.
            MatchHarness.Do(ann, () =>
            {
                ann.Network.Destroy(MatchHarness.Manager(ann)!.player!);
                var canvas = ann.FindWithTag(Tags.PlayerCanvas)!;
                FindObject.Find(canvas, HudNames.HeliControls)!.SetActive(true);
                FindObject.Find(canvas, HudNames.Fire)!.SetActive(false);
            });
            match.Service.StepUntilOrFail(() => MatchHarness.CharactersSeenBy(bo) == 1, "Ann's character gone");
        }

        var top = new Vector3(0f, 200f, 0f);
        var trap = BuildTrap(ann, top);
        var wreck = Drop(ann, top + new Vector3(0f, 1.5f, 0f), vehicle: true);
        var wreckId = NetworkView.Get(wreck)!.ViewId;
        if (seat == Seat.ThisVehicle)
        {
            SitIn(ann, wreckId);
        }
        else if (seat == Seat.AnotherVehicle)
        {
            // No vehicle with this id is dropped. The number only has to differ from the wreck's,
            // so that Ann counts as sitting somewhere else.
            SitIn(ann, wreckId + 1000);
        }

        match.Service.StepUntilOrFail(() => !trap.doOnce, "the helicopter hit the trap", 120);
        match.Service.StepSeconds(2.7f);

        Assert.Null(ann.Network.FindView(wreckId));
        // In another vehicle Ann stays without a character and Bo's is the only one. In the wreck
        // she gets a new one, and on foot she never lost hers, so both give 2.
        var characters = seat == Seat.AnotherVehicle ? 1 : 2;
        Assert.All(match.Service.Clients, w => Assert.Equal(characters, MatchHarness.CharactersSeenBy(w)));
        Assert.Equal(respawned || seat == Seat.OnFoot, MatchHarness.HasCharacter(ann));
        // The flying controls must survive only if Ann is still flying something else. On foot
        // they were never switched on.
        Assert.Equal(seat == Seat.AnotherVehicle, Shown(ann, HudNames.HeliControls));
        Assert.Equal(seat != Seat.AnotherVehicle, Shown(ann, HudNames.Fire));
        // Losing the vehicle writes -1 as the seat, a seat elsewhere must be left as it was, and a
        // player who never sat in one reads as 0.
        var expectedSeat = seat switch
        {
            Seat.ThisVehicle => -1,
            Seat.AnotherVehicle => wreckId + 1000,
            _ => 0,
        };
        Assert.Equal(expectedSeat, VehicleSeat.VehicleViewIdOf(ann.Network.LocalPlayer!));
        match.Service.AssertNoErrors();
    }

    [Fact]
    public void A_wrecked_plane_clears_its_overlay_once_skips_a_missing_HUD_object_and_respawns_only_its_driver()
    {
        using var match = new MatchHarness(2, nicknames: ["Ann", "Bo"]);
        var (ann, bo) = (match[0], match[1]);
        RegisterVehicles(match);
        var log = match.Service.LogOf(ann);
        SceneObject overlay;
        MatchHarness.Do(ann, () =>
        {
            ann.Network.Destroy(MatchHarness.Manager(ann)!.player!);
            var canvas = ann.FindWithTag(Tags.PlayerCanvas)!;
            // Removing this HUD object beforehand makes the clean-up meet a gap. It must log one
            // warning and still handle the objects that remain.
            ann.Destroy(FindObject.Find(canvas, HudNames.PlaneKeys));
            FindObject.Find(canvas, HudNames.LeavePlane)!.SetActive(true);
            FindObject.Find(canvas, HudNames.Fire)!.SetActive(false);
        });
        using (ann.BeginConstruction())
        {
            // The aircraft overlay is one object, found both by its tag and by its copy's name.
            overlay = new SceneObject(ann, TemplateNames.MobileAircraftControlsClone) { Tag = Tags.PlaneControls };
        }

        match.Service.StepUntilOrFail(() => MatchHarness.CharactersSeenBy(bo) == 1, "Ann's character gone");

        // The same trap on both clients; each copy of the plane falls onto its own client's trap.
        var top = new Vector3(0f, 200f, 0f);
        var traps = match.Service.Clients.Select(w => BuildTrap(w, top)).ToList();
        var plane = Drop(ann, top + new Vector3(0f, 1.5f, 0f), vehicle: true, Plane);
        var planeId = NetworkView.Get(plane)!.ViewId;
        SitIn(ann, planeId);
        // Each copy falls by its own physics, so the two traps may be set off in different frames;
        // the wait covers both.
        match.Service.StepUntilOrFail(() => traps.TrueForAll(t => !t.doOnce), "the plane hit the trap on both clients", 120);
        match.Service.StepSeconds(2.7f);

        Assert.True(overlay.IsDestroyed);
        Assert.Equal(0, Warnings(log, "destroyed twice"));
        // Exactly one warning shows that the missing object was looked for once and did not stop
        // the steps checked next.
        Assert.Equal(1, Warnings(log, $"\"{HudNames.PlaneKeys}\" not found"));
        Assert.True(Shown(ann, HudNames.Fire));
        Assert.True(Shown(ann, HudNames.JoyStick));
        Assert.False(Shown(ann, HudNames.LeavePlane));
        Assert.True(MatchHarness.HasCharacter(ann));
        foreach (var world in match.Service.Clients)
        {
            Assert.Null(world.Network.FindView(planeId));
            Assert.Equal(2, MatchHarness.CharactersSeenBy(world));
        }

        // Bo walked: its client spawned its own blast but neither touched Bo's HUD nor tried to remove Ann's plane.
        Assert.True(traps.TrueForAll(t => t.doOnce));
        Assert.Equal(0, Warnings(match.Service.LogOf(bo), "not destroyed"));
        Assert.Equal(0, Warnings(match.Service.LogOf(bo), "not found"));
        // Each client's trap spawns a blast that the other client also receives, so Bo sees Ann's
        // and his own.
        Assert.Equal(2, Explosions(bo));
        match.Service.AssertNoErrors();
    }

    private const string Marker = "TestMarker";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyTime_removes_its_object_after_its_time_on_this_client_only_unless_it_destroys_over_the_network(bool network)
    {
        using var match = new MatchHarness(2, nicknames: ["Ann", "Bo"]);
        var (ann, bo) = (match[0], match[1]);
        // Both clients need the template, because Bo's copy is built from his own world's
        // registration.
        foreach (var world in match.Service.Clients)
        {
            world.Templates.Register(Marker, w =>
            {
                var root = new SceneObject(w, Marker);
                root.AddComponent<NetworkView>();
                return root;
            });
        }

        var mine = MatchHarness.Using(ann, () => ann.Network.Instantiate(Marker, Vector3.Zero, Quaternion.Identity)!);
        var id = NetworkView.Get(mine)!.ViewId;
        match.Service.StepUntilOrFail(() => bo.Network.FindView(id) != null, "Bo sees the marker");
        var theirs = bo.Network.FindView(id)!.SceneObject;

        // The timer is added to Ann's copy alone, after Bo has his. Bo's copy can therefore vanish
        // only if the removal is sent over the network.
        MatchHarness.Do(ann, () =>
        {
            var timer = mine.AddComponent<DestroyTime>();
            timer.time = 1f;
            timer.NetworkDestroy = network;
        });
        // 0.9 seconds and then 0.3 more enclose the 1 second set on the timer.
        match.Service.StepSeconds(0.9f);
        Assert.False(mine.IsDestroyed);

        match.Service.StepSeconds(0.3f);
        Assert.True(mine.IsDestroyed);
        // With NetworkDestroy off Bo's copy must outlive Ann's; with it on both must be gone.
        Assert.Equal(network, theirs.IsDestroyed);
        match.Service.AssertNoErrors();
    }
}
