/*
 * Puts one crate in front of a player's gravity gun or remove ray, presses the button and checks
 * whether the crate was taken or destroyed, with prop protection on or off. The crate is stamped
 * for one of the players or spawned without one. Sight builds the camera that aims at it and Press
 * sends the button, after which the test must step the match until the outcome has reached the
 * clients. A second test shows that the protection ends when the spawner leaves the room.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.WorldObjects.Rules;
using Sandlot.Game.WorldObjects;

namespace Sandlot.Game.Tests.WorldObjects.Rules;

/// <summary>With protection on, the gravity gun and the remove button act only on the player's own props and room props.</summary>
public sealed class PropProtectionTests
{
    private const int Ann = 0;
    private const int Bo = 1;
    /// <summary>
    /// Not a player index: it selects the spawn without a player, so match[spawner] must not be
    /// read for it.
    /// </summary>
    private const int Nobody = -1;

    public enum Tool
    {
        GravityGun,
        Remove,
    }

    [Theory]
    [InlineData(true, Tool.GravityGun, Bo, Bo, true)]
    [InlineData(true, Tool.GravityGun, Bo, Ann, false)]
    [InlineData(true, Tool.GravityGun, Bo, Nobody, true)]
    [InlineData(true, Tool.GravityGun, Ann, Bo, false)]
    [InlineData(true, Tool.GravityGun, Ann, Ann, true)]
    [InlineData(false, Tool.GravityGun, Bo, Ann, true)]
    [InlineData(false, Tool.GravityGun, Ann, Bo, true)]
    [InlineData(true, Tool.Remove, Bo, Bo, true)]
    [InlineData(true, Tool.Remove, Bo, Ann, false)]
    [InlineData(true, Tool.Remove, Bo, Nobody, true)]
    [InlineData(true, Tool.Remove, Ann, Bo, false)]
    [InlineData(false, Tool.Remove, Bo, Ann, true)]
    [InlineData(false, Tool.Remove, Ann, Bo, true)]
    public void Protection_keeps_the_gun_and_the_remove_button_to_own_and_room_props(bool protection, Tool tool, int actor, int spawner, bool allowed)
    {
        using var match = new MatchHarness(2, nicknames: ["Ann", "Bo"], rules: HouseRules.Defaults with { PropProtection = protection });
        var user = match[actor];
        var id = spawner == Nobody
            ? PropWorld.Spawn(match, "Crate", RulesWorld.Spot(match, 0), frozen: true)
            : RulesWorld.SpawnFor(match, spawner, "Crate", 0, direct: true);
        var at = PropWorld.Of(user, id)!.Transform.Position;
        var refusal = spawner == Nobody ? string.Empty : SpawnNoticeText.Protected(match[spawner].Name);

        if (tool == Tool.GravityGun)
        {
            var gun = PropWorld.Character(user).GetComponentInChildren<GraviGun>(includeInactive: true)!;
            // The gun aims along its own camera, the remove button along look_camera on the health
            // component, so each branch replaces a different one.
            gun.camera = Sight(user, at, 4f);
            Press(match, user, InputNames.Fire);
            // In the refused cases this wait runs through its 60 frames without failing, and the
            // check after it decides.
            match.Service.StepUntil(() => gun.take, maxFrames: 60);
            // With protection on, Ann aiming at Bo's crate gives allowed false, so take must stay
            // false although the next check expects the view to be hers.
            Assert.Equal(allowed, gun.take);
            // The master controls room objects anyway; a guest gets one only when allowed.
            Assert.Equal(allowed || actor == Ann, user.Network.FindView(id)!.IsMine);
            Assert.False(gun.take_process);
        }
        else
        {
            PropWorld.Health(user).look_camera = Sight(user, at, 6f);
            Press(match, user, InputNames.Remove);
            // A fixed wait, because a refused removal changes nothing on the clients that could be
            // waited for.
            match.Service.StepSeconds(0.5f);
            Assert.All(match.Service.Clients, w => Assert.Equal(!allowed, RulesWorld.Live(w, id)));
        }

        Assert.Equal(allowed ? string.Empty : refusal, RulesWorld.Notice(user));
        match.Service.AssertNoErrors();
    }

    [Fact]
    public void A_protected_prop_is_free_to_all_once_its_spawner_has_left()
    {
        using var match = new MatchHarness(3, nicknames: ["Ann", "Bo", "Cy"], rules: HouseRules.Defaults with { PropProtection = true });
        var (bo, cy) = (match[Bo], match[2]);
        var id = RulesWorld.SpawnFor(match, 2, "Crate", 0, direct: true);
        var gun = PropWorld.Character(bo).GetComponentInChildren<GraviGun>(includeInactive: true)!;
        gun.camera = Sight(bo, PropWorld.Of(bo, id)!.Transform.Position, 4f);
        Press(match, bo, InputNames.Fire);
        // Thirty steps give a wrongly allowed grab time to show while Cy is still in the room.
        match.Service.Step(30);
        Assert.False(gun.take);

        cy.Network.LeaveRoom();
        // Bo's client must have seen Cy go before the second press, or that press could be refused
        // like the first.
        match.Service.StepUntilOrFail(() => bo.Network.Players.Count == 2, "Cy gone");
        Press(match, bo, InputNames.Fire);
        match.Service.StepUntilOrFail(() => gun.take, "Bo carries the crate Cy left behind", maxFrames: 60);
        match.Service.AssertNoErrors();
    }

    /// <summary>A camera <paramref name="back"/> units before the point, looking at it along +Z.</summary>
    private static Transform Sight(World world, Vector3 at, float back)
    {
        var sight = new SceneObject(world, "Sight");
        // A crate at z 12 with back 4 puts the camera at z 8, so a ray along +Z meets it.
        sight.Transform.Position = at - new Vector3(0f, 0f, back);
        sight.Transform.Rotation = MathEx.LookRotation(Vector3.UnitZ);
        return sight.Transform;
    }

    /// <summary>
    /// The button stays down across one step, so there is a frame in which it is held; callers step
    /// on to see the effect.
    /// </summary>
    private static void Press(MatchHarness match, World world, string button)
    {
        world.Input.PressButton(button);
        match.Service.Step();
        world.Input.ReleaseButton(button);
    }
}
