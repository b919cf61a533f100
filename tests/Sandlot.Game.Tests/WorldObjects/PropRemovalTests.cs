/*
 * Checks the "Remove" button from key press to the prop vanishing on both clients. PressRemove
 * aims a client's look camera and holds the button for one step, and the tests then compare the
 * props still present and the RpcsSent counters with values noted beforehand. The counters tell
 * the paths apart: an owner removes without an RPC, another player sends exactly one, and a press
 * that must be ignored sends none.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;

namespace Sandlot.Game.Tests.WorldObjects;

public sealed class PropRemovalTests
{
    /// <summary>Points the character's look camera from <paramref name="from"/> at <paramref name="at"/> and presses "Remove" for one frame.</summary>
    private static void PressRemove(MatchHarness match, World world, Vector3 from, Vector3 at)
    {
        var aim = new SceneObject(world, "Aim");
        aim.Transform.Position = from;
        aim.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(at - from));
        // The camera has to be in place before the step, since the press is handled during it.
        PropWorld.Health(world).look_camera = aim.Transform;
        world.Input.PressButton(InputNames.Remove);
        match.Service.Step();
        // Without the release the button would stay down through the later steps of the test.
        world.Input.ReleaseButton(InputNames.Remove);
    }

    [Fact]
    public void The_owner_removes_its_prop_at_once_and_another_player_asks_the_owner_to()
    {
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        var above = PropWorld.Character(master).Transform.Position + new Vector3(0f, 20f, 0f);
        var first = PropWorld.Spawn(match, "Crate", above, frozen: true);
        var second = PropWorld.Spawn(match, "Barrel", above + new Vector3(6f, 0f, 0f), frozen: true);
        // Six units back along Z, so the camera looks straight along +Z at the prop.
        var eye = new Vector3(0f, 0f, -6f);

        var sent = master.Network.RpcsSent;
        PressRemove(match, master, above + eye, above);
        // Checked right after the single step of the press: the owner waits for no answer.
        Assert.Null(PropWorld.Of(master, first));
        Assert.Equal(sent, master.Network.RpcsSent);
        match.Service.StepUntilOrFail(() => PropWorld.Of(guest, first) == null, "the crate gone for the guest");

        sent = guest.Network.RpcsSent;
        var target = above + new Vector3(6f, 0f, 0f);
        PressRemove(match, guest, target + eye, target);
        Assert.Equal(sent + 1, guest.Network.RpcsSent);
        match.Service.StepUntilOrFail(() => PropWorld.Of(master, second) == null && PropWorld.Of(guest, second) == null, "the barrel gone everywhere");
        match.Service.AssertNoErrors();
    }

    [Fact]
    public void The_remove_button_does_nothing_at_a_carried_prop_at_nothing_out_of_reach_or_at_a_character()
    {
        using var match = new MatchHarness(2);
        var (master, guest) = (match[0], match[1]);
        var above = PropWorld.Character(master).Transform.Position + new Vector3(0f, 20f, 0f);
        var id = PropWorld.Spawn(match, "Crate", above, frozen: true);
        PropWorld.Of(master, id)!.local_take = true;
        match.Service.StepUntilOrFail(() => PropWorld.Of(guest, id)!.take, "the guest sees it carried");
        // Noted only after the carried state has reached the guest, so the presses are the only
        // actions whose RPCs could change the counts.
        var sent = (master.Network.RpcsSent, guest.Network.RpcsSent);

        // The presses in turn: the carrier at its own crate, the guest at the same crate from 6
        // units, the guest from 11 units, and the guest looking up into empty air.
        PressRemove(match, master, above - new Vector3(0f, 0f, 6f), above);
        PressRemove(match, guest, above - new Vector3(0f, 0f, 6f), above);
        PressRemove(match, guest, above - new Vector3(0f, 0f, 11f), above);
        PressRemove(match, guest, above + new Vector3(0f, 5f, 0f), above + new Vector3(0f, 50f, 0f));
        var character = PropWorld.Character(master).Transform.Position + new Vector3(0f, 1f, 0f);
        // Proves that a ray from this spot really meets a character, so the press that follows is
        // ignored because of what it hits and not because it misses.
        Assert.True(guest.Physics.Raycast(character - new Vector3(0f, 0f, 4f), Vector3.UnitZ, out var hit, 10f));
        Assert.Equal(Tags.Player, hit.Collider.SceneObject.Tag);
        PressRemove(match, guest, character - new Vector3(0f, 0f, 4f), character);
        match.Service.Step(10);

        Assert.Equal(sent, (master.Network.RpcsSent, guest.Network.RpcsSent));
        Assert.NotNull(PropWorld.Of(master, id));
        Assert.NotNull(PropWorld.Of(guest, id));
        // Both characters must still exist for the guest, so the press did not remove the one it
        // hit.
        Assert.Equal(2, MatchHarness.CharactersSeenBy(guest));
    }
}
