/*
 * Plays two-client matches in which gravity guns pick up a networked crate, checking who owns it,
 * who carries it and what the other client sees. A test spawns a frozen crate through PropWorld,
 * aims guns at it with AimAt, taps a button with Press, then steps the shared room service until
 * the result has reached the client in question. Results on the acting client can often be
 * asserted at once, while the other client's copy has to be waited for. Tests of the ownership
 * wait use HeldCrate, whose owner refuses requests, so the wait lasts long enough to observe.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Networking.Sync;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.WorldObjects;

namespace Sandlot.Game.Tests.WorldObjects;

public sealed class GraviGunNetworkTests
{
    /// <summary>A crate whose owner never hands it over on request.</summary>
    private const string HeldCrate = "HeldCrate";

    /// <summary>
    /// Inactive objects are included because the gun's object is switched off while another weapon
    /// is selected.
    /// </summary>
    private static GraviGun GunOf(World world) => PropWorld.Character(world).GetComponentInChildren<GraviGun>(includeInactive: true)!;

    /// <summary>Points a client's gun from 4 units before the prop straight at it.</summary>
    private static GraviGun AimAt(World world, Vector3 prop)
    {
        var gun = GunOf(world);
        // A separate sight replaces the gun's camera, so the aim stays put whatever the character
        // does. It sits 4 units back along Z and faces +Z, which puts the prop's centre straight
        // ahead.
        var sight = new SceneObject(world, "Gun Sight");
        sight.Transform.Position = prop - new Vector3(0f, 0f, 4f);
        sight.Transform.Rotation = MathEx.LookRotation(Vector3.UnitZ);
        gun.camera = sight.Transform;
        return gun;
    }

    /// <summary>
    /// The button is down for a single service step, so one call counts as one press. The release
    /// is only seen by later steps.
    /// </summary>
    private static void Press(MatchHarness match, World world, string button)
    {
        world.Input.PressButton(button);
        match.Service.Step();
        world.Input.ReleaseButton(button);
    }

    /// <summary>
    /// The view must already exist on this client; a missing id throws rather than returning false.
    /// </summary>
    private static bool Owns(World world, int id) => world.Network.FindView(id)!.IsMine;

    /// <summary>
    /// Thirty units up, the crate is well away from the character. It must be spawned frozen to
    /// stay there until a gun takes it.
    /// </summary>
    private static Vector3 Above(World world) => PropWorld.Character(world).Transform.Position + new Vector3(0f, 30f, 0f);

    /// <summary>
    /// Client 0 owns the spawned crate, so case 0 is a pick-up by the owner, while case 1 first
    /// needs ownership to be handed over.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_pick_up_takes_ownership_the_other_client_sees_it_taken_and_cannot_take_it(int picker)
    {
        using var match = new MatchHarness(2);
        var (mine, other) = (match[picker], match[1 - picker]);
        var at = Above(match[0]);
        var id = PropWorld.Spawn(match, "Crate", at, frozen: true);
        var gun = AimAt(mine, at);
        var rival = AimAt(other, at);

        Press(match, mine, InputNames.Fire);
        // The handover may take several frames, so the pick-up is awaited, but for no more than
        // 30.
        match.Service.StepUntilOrFail(() => gun.take, "the crate picked up", maxFrames: 30);
        var carried = PropWorld.Of(mine, id)!;
        var copy = PropWorld.Of(other, id)!;
        Assert.True(Owns(mine, id));
        Assert.True(carried.local_take);
        Assert.False(carried.is_kinematic);
        Assert.False(gun.take_process);
        // The carrier's state reaches the other client later. There `take` reports that somebody
        // carries the prop, whereas `local_take` marks the carrying client's own copy.
        match.Service.StepUntilOrFail(() => copy.take && !copy.is_kinematic, "the other client sees it carried and free");
        Assert.False(copy.CanGet());
        // The copy's body stays kinematic although `is_kinematic` is false: that flag says whether
        // the prop is frozen, and a client that doesn't own the prop doesn't simulate it.
        Assert.True(copy.rigidbody!.IsKinematic);

        // The other player's gun leaves it alone: no ownership request, no carrying.
        Press(match, other, InputNames.Fire);
        // Sixty steps leave time for a late handover to show, so the unchanged state below means
        // something.
        match.Service.Step(60);
        Assert.False(rival.take);
        Assert.False(rival.take_process);
        Assert.True(Owns(mine, id));
        Assert.True(gun.take);

        Press(match, mine, InputNames.Fire);
        Assert.False(gun.take);
        Assert.False(carried.local_take);
        match.Service.StepUntilOrFail(() => !copy.take, "the other client sees it let go");
        Assert.True(copy.CanGet());
        match.Service.AssertNoErrors();
    }

    [Fact]
    public void A_pick_up_waiting_for_ownership_gives_up_after_about_a_second_and_fire_can_restart_it()
    {
        using var match = new MatchHarness(2);
        // Every client builds its own copy of a spawned object, so the template has to be
        // registered on both before the spawn.
        foreach (var world in match.Service.Clients)
        {
            world.Templates.Register(HeldCrate, HeldCrateTemplate);
        }

        var (master, guest) = (match[0], match[1]);
        var at = Above(master);
        var id = PropWorld.Spawn(match, HeldCrate, at, frozen: true);
        var gun = AimAt(guest, at);

        Press(match, guest, InputNames.Fire);
        Assert.True(gun.take_process);
        match.Service.StepSeconds(0.5f);
        Assert.True(gun.take_process);

        // A second press during the wait starts the pick-up over: 1.4 s after the first press it still waits.
        Press(match, guest, InputNames.Fire);
        match.Service.StepSeconds(0.9f);
        Assert.True(gun.take_process);
        // Together the two waits bracket the limit: 0.9 s after the second press the gun still
        // waits, and at 1.1 s it has given up.
        match.Service.StepSeconds(0.2f);
        Assert.False(gun.take_process);
        Assert.False(gun.take);
        Assert.False(PropWorld.Of(guest, id)!.local_take);
        Assert.True(Owns(master, id));
        Assert.False(Owns(guest, id));
        Assert.True(MatchHarness.Using(guest, () => Array.TrueForAll(MatchHarness.Hud(guest)!.gravity_buttons, b => !b.ActiveSelf)));

        // Once the owner lets it go, the same press succeeds.
        master.Network.FindView(id)!.GrantOwnershipRequests = true;
        // The grant flag was changed on the master's copy because the owner is the one that
        // answers requests.
        Press(match, guest, InputNames.Fire);
        match.Service.StepUntilOrFail(() => gun.take, "the crate picked up once handed over", maxFrames: 30);
        Assert.True(Owns(guest, id));
        Assert.True(PropWorld.Of(guest, id)!.local_take);
        match.Service.AssertNoErrors();
    }

    [Fact]
    public void After_the_carrier_leaves_the_master_picks_the_prop_up()
    {
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        var at = Above(master);
        var id = PropWorld.Spawn(match, "Crate", at, frozen: true);
        var carrier = AimAt(guest, at);
        var gun = AimAt(master, at);
        Press(match, guest, InputNames.Fire);
        match.Service.StepUntilOrFail(() => carrier.take, "the guest carries the crate", maxFrames: 30);
        var own = PropWorld.Of(master, id)!;
        // The master has to see the crate taken before the guest leaves, or the later check that
        // `take` was cleared would prove nothing.
        match.Service.StepUntilOrFail(() => own.take, "the master sees it carried");

        guest.Network.LeaveRoom();
        match.Service.StepUntilOrFail(() => Owns(master, id), "the crate handed back to the master");
        match.Service.Step(5);
        Assert.False(own.take);

        // It fell from where the guest held it; look at it again.
        var sight = gun.camera!;
        sight.Position = own.Transform.Position - new Vector3(0f, 0f, 4f);
        Press(match, master, InputNames.Fire);
        // The master already owns the crate by now, so the pick-up completes within the press's
        // single step, with no wait.
        Assert.True(gun.take);
        Assert.True(own.local_take);
        Assert.False(own.rigidbody!.IsKinematic);
        match.Service.AssertNoErrors();
    }

    [Fact]
    public void Switching_weapons_during_the_wait_ends_it()
    {
        using var match = new MatchHarness(2);
        foreach (var world in match.Service.Clients)
        {
            world.Templates.Register(HeldCrate, HeldCrateTemplate);
        }

        var (master, guest) = (match[0], match[1]);
        var at = Above(master);
        PropWorld.Spawn(match, HeldCrate, at, frozen: true);
        var gun = AimAt(guest, at);
        Press(match, guest, InputNames.Fire);
        Assert.True(gun.take_process);

        var weapons = PropWorld.Character(guest).GetComponent<Sandlot.Game.Weapons.WeaponManager>()!;
        // Adding weapon 1 also selects it, which deactivates the gun's object by the next step.
        MatchHarness.Do(guest, () => weapons.AddWeapon(1));
        match.Service.Step();
        Assert.False(gun.SceneObject.ActiveSelf);
        Assert.False(gun.take_process);

        // Back on the gun, the next press waits afresh rather than carrying on a stale wait.
        MatchHarness.Do(guest, () => weapons.ChangeWeapon(0));
        match.Service.Step();
        Assert.False(gun.take_process);
        Press(match, guest, InputNames.Fire);
        Assert.True(gun.take_process);
        // The limit is about one second and the crate is never granted, so 1.2 s is enough for the
        // fresh wait to run out.
        match.Service.StepSeconds(1.2f);
        Assert.False(gun.take_process);
        Assert.False(gun.take);
    }

    [Fact]
    public void A_carrier_whose_prop_is_taken_over_lets_it_go()
    {
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        var at = Above(master);
        var id = PropWorld.Spawn(match, "Crate", at, frozen: true);
        var gun = AimAt(guest, at);
        Press(match, guest, InputNames.Fire);
        match.Service.StepUntilOrFail(() => gun.take, "the guest carries the crate", maxFrames: 30);
        var carried = PropWorld.Of(guest, id)!;

        // A request that raced the "taken" state: the room hands the crate on regardless.
        MatchHarness.Do(master, PropWorld.Of(master, id)!.ChangeOwner);
        match.Service.StepUntilOrFail(() => !Owns(guest, id), "the master took the crate over");
        // Losing ownership comes first; the gun gets two more steps to notice it and undo its
        // joint.
        match.Service.Step(2);
        Assert.False(gun.take);
        Assert.False(carried.local_take);
        Assert.False(gun.point_joint!.IsConnected);
        // The body turns kinematic only after the release, once the guest's copy follows the new
        // owner again.
        match.Service.Step(2);
        Assert.True(carried.rigidbody!.IsKinematic);
        match.Service.AssertNoErrors();
    }

    /// <summary>
    /// Builds a one-unit, 20-mass prop that others may request but whose owner doesn't grant it.
    /// Setting `GrantOwnershipRequests` to true on the owner's view later makes the same crate
    /// obtainable.
    /// </summary>
    private static SceneObject HeldCrateTemplate(World world)
    {
        var root = new SceneObject(world, HeldCrate) { Tag = Tags.Prop };
        var view = root.AddComponent<NetworkView>();
        view.Ownership = OwnershipOption.Request;
        view.GrantOwnershipRequests = false;
        root.AddComponent<RigidBody>().Mass = 20f;
        root.AddComponent<BoxCollider>().Size = Vector3.One;
        root.AddComponent<TransformSync>();
        root.AddComponent<Prop>();
        return root;
    }
}
