/*
 * Checks who simulates a prop and who may pick it up as ownership moves between two clients. Each
 * test spawns a crate, takes the master's and the guest's copies of the same view id, changes one
 * side and steps the service until the other side shows it. The prop's is_kinematic is the frozen
 * state both copies share, while rigidbody.IsKinematic tells whether that client's own body is
 * simulated.
 */
using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Game.Tests.Match;

namespace Sandlot.Game.Tests.WorldObjects;

public sealed class PropOwnershipTests
{
    [Fact]
    public void A_copy_stays_kinematic_the_owner_simulates_unless_frozen_and_a_new_owner_takes_over_the_body()
    {
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        var id = PropWorld.Spawn(match, "Crate", PropWorld.Character(master).Transform.Position + new Vector3(0f, 20f, 0f), frozen: false);
        var (own, copy) = (PropWorld.Of(master, id)!, PropWorld.Of(guest, id)!);
        match.Service.Step(5);
        Assert.False(own.rigidbody!.IsKinematic);
        Assert.True(copy.rigidbody!.IsKinematic);

        // Anything that frees the copy's body is undone on the next frame.
        copy.rigidbody.IsKinematic = false;
        match.Service.Step();
        Assert.True(copy.rigidbody.IsKinematic);

        MatchHarness.Do(master, () => own.SetKinematic(true));
        match.Service.Step(30);
        Assert.True(own.rigidbody.IsKinematic);
        Assert.True(copy.is_kinematic);
        var held = own.Transform.Position;
        match.Service.Step(30);
        // Exact equality holds only if the frozen body is not simulated at all; any fall in 30
        // steps would show.
        Assert.Equal(held, own.Transform.Position);

        MatchHarness.Do(master, () => own.SetKinematic(false));
        match.Service.StepUntilOrFail(() => !copy.is_kinematic, "the guest sees it free");
        // The shared state is free again, yet the guest's body stays kinematic because the guest
        // does not own the crate yet.
        Assert.True(copy.rigidbody.IsKinematic);
        MatchHarness.Do(guest, copy.ChangeOwner);
        match.Service.StepUntilOrFail(() => Engine.Networking.NetworkView.Get(copy)!.IsMine, "the guest owns the crate");
        match.Service.Step(5);
        Assert.False(copy.rigidbody.IsKinematic);
        Assert.True(own.rigidbody.IsKinematic);
        // The old owner's body is now held as a copy, but that must not be mistaken for the prop
        // being frozen.
        Assert.False(own.is_kinematic);
    }

    [Fact]
    public void When_the_carrier_leaves_the_master_gets_the_prop_back_and_can_pick_it_up()
    {
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        var id = PropWorld.Spawn(match, "Crate", PropWorld.Character(master).Transform.Position + new Vector3(0f, 20f, 0f), frozen: true);
        var (own, carried) = (PropWorld.Of(master, id)!, PropWorld.Of(guest, id)!);
        MatchHarness.Do(guest, carried.ChangeOwner);
        match.Service.StepUntilOrFail(() => Engine.Networking.NetworkView.Get(carried)!.IsMine, "the guest owns the crate");
        carried.local_take = true;
        match.Service.StepUntilOrFail(() => own.take, "the master sees it taken");
        // A taken prop is refused to others but stays available to its carrier.
        Assert.False(own.CanGet());
        Assert.True(carried.CanGet());

        guest.Network.LeaveRoom();
        match.Service.StepUntilOrFail(() => Engine.Networking.NetworkView.Get(own)!.IsMine, "the crate handed back to the master");
        match.Service.Step(5);

        Assert.False(own.SceneObject.IsDestroying);
        // The guest set this before leaving; if it outlived the hand-over, CanGet would keep
        // refusing the master.
        Assert.False(own.take);
        Assert.True(own.CanGet());
    }
}
