/*
 * Follows one character over several clients of a match and checks what its owner decides and what
 * the other clients merely show. Each test changes state on one client, steps the shared service
 * so that messages travel, then reads the copies in the other worlds. CopyOf links the two sides
 * through the network view id. A value read before the service has been stepped may still be the
 * old one.
 */
using System.Numerics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.Player;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Weapons;

namespace Sandlot.Game.Tests.Player;

public sealed class CharacterNetworkTests
{
    /// <summary>The copy on <paramref name="viewer"/> of the character owned by <paramref name="owner"/>.</summary>
    private static SceneObject CopyOf(World viewer, World owner)
    {
        // A character has the same view id on every client, so the owner's id finds the viewer's
        // copy. The owner must have a living character and the viewer must already have received
        // it.
        var id = Engine.Networking.NetworkView.Get(MatchHarness.Manager(owner)!.player!)!.ViewId;
        return viewer.Network.FindView(id)!.SceneObject;
    }

    /// <summary>
    /// The call goes out from the sender's copy to all clients, the sender included, so each copy
    /// receives it and has to decide for itself whether to apply the damage.
    /// </summary>
    private static void Damage(World sender, SceneObject target, float amount, string from) => MatchHarness.Do(sender, () =>
        Engine.Networking.NetworkView.Get(target)!.RPC(RpcNames.TakeDamage, RpcTarget.All, amount, from));

    [Fact]
    public void Damage_reaches_every_copy_but_only_the_owner_changes_its_health()
    {
        using var match = new MatchHarness(3, nicknames: ["A", "B", "C"]);
        var victim = match[1];
        var target = CopyOf(match[0], victim);
        match.Service.Step(3);

        Damage(match[0], target, 30f, "A");
        match.Service.Step(3);

        // The owner goes from 100 to 70, while the copies on the other two clients keep 100.
        Assert.Equal(70f, MatchHarness.Manager(victim)!.player!.GetComponent<PlayerManager>()!.current_hp);
        Assert.Equal("70", MatchHarness.Hud(victim)!.hp_text!.Value);
        Assert.Equal(100f, target.GetComponent<PlayerManager>()!.current_hp);
        Assert.Equal(100f, CopyOf(match[2], victim).GetComponent<PlayerManager>()!.current_hp);
        // The flinch on every client proves that the message arrived, so the untouched health
        // above comes from ownership and not from a lost call.
        foreach (var world in match.Service.Clients)
        {
            Assert.True(CopyOf(world, victim).GetComponent<CharacterPose>()!.flinch > 0f, world.Name);
        }

        Assert.Equal("100", MatchHarness.Hud(match[0])!.hp_text!.Value);
        Assert.False(MatchHarness.Hud(victim)!.respawn_panel!.ActiveSelf);
    }

    [Fact]
    public void Damage_to_exactly_zero_kills_once_with_the_right_names_and_later_damage_changes_and_sends_nothing()
    {
        using var match = new MatchHarness(2, nicknames: ["Shooter", "Victim"]);
        var victim = match[1];
        var health = MatchHarness.Manager(victim)!.player!.GetComponent<PlayerManager>()!;
        // 20 health against 20 damage lands exactly on zero, the edge at which death must already
        // count.
        health.current_hp = 20f;
        var target = CopyOf(match[0], victim);

        Damage(match[0], target, 20f, "Shooter");
        match.Service.StepSeconds(0.5f);

        Assert.True(health.death);
        Assert.True(health.animator!.GetBool("death"));
        Assert.Equal(0f, health.current_hp);
        Assert.Equal("0", MatchHarness.Hud(victim)!.hp_text!.Value);
        Assert.True(MatchHarness.Hud(victim)!.respawn_panel!.ActiveSelf);
        Assert.Contains("<color=green>Victim</color> was killed by <color=red>Shooter</color> ", MatchHarness.ChatLines(match[0]));
        // Each count is read on the other player's client, the shooter's kills on the victim's and
        // the victim's deaths on the shooter's, so both have crossed the network.
        Assert.Equal(1, PlayerProperties.GetKills(match[1].Network.Players.First(p => p.Nickname == "Shooter")));
        Assert.Equal(1, PlayerProperties.GetDeaths(match[0].Network.Players.First(p => p.Nickname == "Victim")));
        Assert.Equal(1, match.AdvertsOf(victim));

        // The count is taken after the half second in which the death was reported. The second hit
        // is sent by the other client, so any rise here would be the dead character answering it.
        var sent = victim.Network.RpcsSent;
        Damage(match[0], target, 10f, "Shooter");
        match.Service.StepSeconds(0.5f);
        Assert.Equal(0f, health.current_hp);
        Assert.Equal("0", MatchHarness.Hud(victim)!.hp_text!.Value);
        Assert.Equal(sent, victim.Network.RpcsSent);
        Assert.Equal(1, PlayerProperties.GetDeaths(match[0].Network.Players.First(p => p.Nickname == "Victim")));
    }

    [Fact]
    public void Healing_is_capped_at_100_and_does_not_revive()
    {
        using var match = new MatchHarness(1);
        var health = MatchHarness.Manager(match[0])!.player!.GetComponent<PlayerManager>()!;
        health.current_hp = 80f;
        // 80 plus 50 would be 130, so the cap is what gives 100.
        MatchHarness.Do(match[0], () => health.AddHp(50f));
        Assert.Equal(100f, health.current_hp);
        // The flag is set by hand while health is full, so this checks only that healing leaves
        // the flag alone.
        health.death = true;
        MatchHarness.Do(match[0], () => health.AddHp(10f));
        Assert.True(health.death);
    }

    [Fact]
    public void Others_see_the_crouch_look_angle_and_name_plate_and_hold_the_copy_kinematic()
    {
        using var match = new MatchHarness(2, nicknames: ["Host", "Guest"]);
        var owner = MatchHarness.Manager(match[0])!.player!;
        var controller = owner.GetComponent<PlayerMyController>()!;
        controller.V_LookAngle = -30f;
        // Holding fire makes the character aim (with the gravity gun selected it fires nothing).
        match[0].Input.PressButton(InputNames.Fire);
        match[0].Input.PressButton(InputNames.Sit);
        match.Service.Step(2);
        // The button is let go after two steps and the copy must still crouch half a second later,
        // so crouching outlasts the press.
        match[0].Input.ReleaseButton(InputNames.Sit);
        match.Service.StepSeconds(0.5f);

        var copy = CopyOf(match[1], match[0]);
        Assert.True(copy.GetComponent<PlayerMyController>()!.IS_CROUCHING_Network);
        var capsule = copy.GetComponent<CapsuleCollider>()!;
        // The crouched flag alone is not enough: the copy's capsule must shrink too, or others
        // would collide with a standing shape.
        Assert.Equal(1.1f, capsule.Height);
        Assert.Equal(new Vector3(0f, 0.58f, 0f), capsule.Center);
        var look = copy.GetComponent<V_LookSync>()!;
        Assert.Equal(-30f, look.v_look_angel_network, 3);
        Assert.Equal(1f, look.aimingWeightControl_network, 3);
        Assert.True(copy.GetComponent<RigidBody>()!.IsKinematic);
        var plate = copy.GetComponent<PlayerManager>()!.nick_name!;
        Assert.True(plate.ActiveSelf);
        Assert.Equal("Host", plate.GetComponentInChildren<Engine.Ui.Text>()!.Value);
        // The plate is for the others; the owner's own stays hidden.
        Assert.False(owner.GetComponent<PlayerManager>()!.nick_name!.ActiveSelf);
    }

    [Fact]
    public void The_owner_keeps_sending_an_unchanged_look_angle_and_aiming_blend()
    {
        using var match = new MatchHarness(2);
        var controller = MatchHarness.Manager(match[0])!.player!.GetComponent<PlayerMyController>()!;
        controller.V_LookAngle = -30f;
        match[0].Input.PressButton(InputNames.Fire);
        match.Service.StepSeconds(0.5f);

        var look = CopyOf(match[1], match[0]).GetComponent<V_LookSync>()!;
        // Spoils the values on the viewer's copy while the owner's stay as they were. Only a
        // repeated send can bring back −30 and 1; if the owner sent changes alone, 12 and 0.25
        // would remain.
        look.v_look_angel_network = 12f;
        look.aimingWeightControl_network = 0.25f;
        match.Service.StepSeconds(0.5f);
        Assert.Equal(-30f, controller.V_LookAngle);
        Assert.Equal(-30f, look.v_look_angel_network, 3);
        Assert.Equal(1f, look.aimingWeightControl_network, 3);
    }

    [Fact]
    public void The_availability_keys_shorten_only_the_owners_weapon_list()
    {
        using var match = new MatchHarness(2);
        var own = MatchHarness.Manager(match[0])!.player!.GetComponent<WeaponManager>()!;
        var copy = CopyOf(match[1], match[0]).GetComponent<WeaponManager>()!;
        // Three of the eleven weapons are dropped on the owner, leaving eight, while has_weapons
        // keeps all eleven entries. The two arrays differ in length there, so neither can serve as
        // the bound of the other.
        Assert.Equal(8, own.weapons.Length);
        Assert.Equal(11, copy.weapons.Length);
        Assert.Equal(11, own.has_weapons.Length);
        Assert.DoesNotContain(own.weapons, w => w.Name is "MachineGun" or "FlameThrower" or "GrenadeLauncher");
        Assert.Equal("Sniper", own.weapons[6].Name);
    }

    [Fact]
    public void A_stored_availability_key_keeps_that_weapon_on_the_owner()
    {
        using var match = new MatchHarness(1);
        match[0].Store.SetInt(StoreKeys.FlameThrower, 1);
        // The key is stored after the first character was made, so a respawn is needed for a
        // character that reads it. The player is then fetched again, because the old one has been
        // replaced.
        MatchHarness.Do(match[0], () => MatchHarness.Manager(match[0])!.Respawn(0f));
        match.Service.Step(5);
        var own = MatchHarness.Manager(match[0])!.player!.GetComponent<WeaponManager>()!;
        // Eight weapons plus the unlocked one make nine, with the unlocked one last.
        Assert.Equal(9, own.weapons.Length);
        Assert.Equal("FlameThrower", own.weapons[8].Name);
    }
}
