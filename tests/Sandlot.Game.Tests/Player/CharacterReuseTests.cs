using Sandlot.Engine.Networking;
using Sandlot.Engine.Physics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.Player;
using Sandlot.Game.Tests.Match;
using Sandlot.Game.Weapons;

namespace Sandlot.Game.Tests.Player;

/// <summary>
/// A destroyed character is kept and the next "MyPlayer" on that client is the same tree put back as built: a new view,
/// the right owner, full health, and the owner's or the others' set-up as a new one gets, so respawning builds nothing.
/// </summary>
public sealed class CharacterReuseTests
{
    private const int Frames = 600;

    // The allocating frames of the last measure, for the failure message.
    private static readonly List<string> Seen = [];

    [Fact]
    public void A_respawned_character_is_a_kept_one_put_back_as_new_on_every_client()
    {
        using var match = new MatchHarness(2, nicknames: ["Ann", "Bob"]);
        var (ann, bob) = (match[0], match[1]);
        Cycle(match, bob);
        var first = MatchHarness.Manager(bob)!.player!;
        var firstView = NetworkView.Get(first)!.ViewId;
        var annCopy = CopyOf(ann, bob);

        // Wounded, crouched, carrying the pistol with a spent clip: none of it may come back with the next life.
        var weapons = first.GetComponent<WeaponManager>()!;
        MatchHarness.Do(bob, () =>
        {
            weapons.AddWeapon(1);
            weapons.weapons[1].AMMO_IN_CLIP = 0;
            first.GetComponent<PlayerMyController>()!.crouching = true;
            first.GetComponent<PlayerManager>()!.current_hp = 40f;
        });
        match.Service.Step(5);
        Cycle(match, bob);
        Cycle(match, bob);

        // Three characters built in all on Bob's client, the third life onwards taken from the kept ones.
        var now = MatchHarness.Manager(bob)!.player!;
        Assert.Same(first, now);
        var view = NetworkView.Get(now)!;
        Assert.NotEqual(firstView, view.ViewId);
        Assert.True(view.IsMine);
        Assert.Same(view, bob.Network.FindView(view.ViewId));
        Assert.Null(bob.Network.FindView(firstView));
        Assert.Equal(2, MatchHarness.CharactersSeenBy(bob));
        Assert.Equal(2, MatchHarness.CharactersSeenBy(ann));

        var health = now.GetComponent<PlayerManager>()!;
        Assert.Equal(100f, health.current_hp);
        Assert.False(health.IsDead);
        Assert.False(health.kill_reported);
        Assert.False(now.GetComponent<PlayerMyController>()!.crouching);
        Assert.Equal(0, now.GetComponent<WeaponManager>()!.current_local_weapon);
        Assert.Equal(now.GetComponent<WeaponManager>()!.weapons[1].CLIP_SIZE, now.GetComponent<WeaponManager>()!.weapons[1].AMMO_IN_CLIP);
        Assert.False(now.GetComponent<WeaponManager>()!.has_weapons[1]);
        Assert.False(now.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Null(health.camera!.Transform.Parent);
        Assert.True(health.camera.ActiveInHierarchy);
        Assert.False(health.nick_name!.ActiveSelf);

        // Ann's client shows the new life as someone else's: still, with Bob's name over it, and it was a kept copy too.
        var copy = CopyOf(ann, bob);
        Assert.Same(annCopy, copy);
        var copyView = NetworkView.Get(copy)!;
        Assert.Equal(view.ViewId, copyView.ViewId);
        Assert.False(copyView.IsMine);
        Assert.Equal(bob.Network.LocalActor, copyView.OwnerActor);
        Assert.True(copy.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(copy.GetComponent<PlayerManager>()!.nick_name!.ActiveSelf);
        Assert.Contains("Bob", copy.GetComponent<PlayerManager>()!.nick_name!.GetComponentInChildren<Text>(includeInactive: true)!.Value, StringComparison.Ordinal);
        Assert.False(copy.GetComponent<PlayerManager>()!.IsDead);

        // The new life plays: it dies again, and the kill and the death count once more.
        var deaths = PlayerProperties.GetDeaths(bob.Network.LocalPlayer!);
        Kill(match, bob);
        Assert.Equal(deaths + 1, PlayerProperties.GetDeaths(bob.Network.LocalPlayer!));
        Assert.True(CopyOf(ann, bob).GetComponent<PlayerManager>()!.IsDead);
        match.Service.AssertNoErrors();
    }

    [Fact]
    public void The_first_respawns_on_a_map_take_characters_built_ahead_on_every_client()
    {
        using var match = new MatchHarness(2, nicknames: ["Ann", "Bob"]);
        match.Service.Step(5);
        var (ann, bob) = (match[0], match[1]);
        var trees = (Trees(ann), Trees(bob));
        Assert.True(bob.ParkedCount(TemplateNames.MyPlayer) > 0);

        // A respawn destroys and makes a character in one frame: the copy built ahead serves it, the destroyed one
        // takes its place, and no client has built a character more.
        Cycle(match, bob);
        Cycle(match, ann);
        Assert.Equal(trees, (Trees(ann), Trees(bob)));
        match.Service.AssertNoErrors();
    }

    /// <summary>Characters a client holds, in play and kept.</summary>
    private static int Trees(World world) => MatchHarness.CharactersSeenBy(world) + world.ParkedCount(TemplateNames.MyPlayer);

    [Fact]
    public void Another_players_death_and_respawn_after_warm_up_add_at_most_a_couple_of_allocating_frames()
    {
        using var match = Warm();
        var (ann, bob) = (match[0], match[1]);

        // Bob watches: the same frames with nobody dying are the baseline.
        var idle = Measure(match, null);
        var lives = Measure(match, frame =>
        {
            switch (frame)
            {
                case 60: KillNow(ann); break;
                case 180: Respawn(ann); break;
            }
        });

        Assert.Equal(2, MatchHarness.CharactersSeenBy(bob));
        Assert.True(MatchHarness.HasCharacter(ann));
        // Frames, not bytes: what a death or a respawn builds shows in every such frame.
        Assert.True(lives - idle <= 2, $"{lives} of {Frames} frames of the watcher allocated outside the wire with a death and a respawn of the other player, {idle} without them: {string.Join(' ', Seen)}");
        match.Service.AssertNoErrors();
    }

    [Fact]
    public void A_clients_own_death_and_respawn_after_warm_up_add_at_most_a_couple_of_allocating_frames()
    {
        using var match = Warm();
        var bob = match[1];
        var idle = Measure(match, null);
        var lives = Measure(match, frame =>
        {
            switch (frame)
            {
                case 60: KillNow(bob); break;
                case 180: Respawn(bob); break;
            }
        });

        Assert.True(MatchHarness.HasCharacter(bob));
        // Frames, not bytes. Left here, a few bytes each: the kill report coming back, the respawn routine (the service
        // client makes its messages there), the new life's first activation and its body's first contact.
        Assert.True(lives - idle <= 4, $"{lives} of {Frames} of Bob's frames allocated outside the wire with a death and a respawn, {idle} without them: {string.Join(' ', Seen)}");
        match.Service.AssertNoErrors();
    }

    /// <summary>Two players, each through three lives already, so every client holds the characters it reuses.</summary>
    private static MatchHarness Warm()
    {
        var match = new MatchHarness(2, nicknames: ["Ann", "Bob"]);
        // Long enough for the bonus points to fill (one bonus each 5 s): a bonus taken later is put out again from the kept ones.
        match.Service.Step(60 * 45);
        for (var i = 0; i < 3; i++)
        {
            Cycle(match, match[0]);
            Cycle(match, match[1]);
        }

        match.Service.Step(180);
        return match;
    }

    /// <summary>
    /// Frames of Bob (the second client) in which the game and the engine allocated outside the wire: the service
    /// client's decoding and the in-memory transport (which copies every packet, as a real client's does not) are left out.
    /// </summary>
    private static int Measure(MatchHarness match, Action<int>? at)
    {
        Seen.Clear();
        var bob = match[1];
        var probe = new FrameAllocations();
        var allocating = 0;
        for (var i = 0; i < Frames; i++)
        {
            at?.Invoke(i);
            probe.Clear();
            bob.Allocations = probe;
            match.Service.Step();
            bob.Allocations = null;
            var bytes = probe.OutsideTheWire();
            if (bytes > 0)
            {
                allocating++;
                Seen.Add($"{i}:{bytes}[" + string.Join(",", probe.Parts.Select(p => p.Key + "=" + p.Value.Bytes)) + "|" + string.Join(",", Enumerable.Range(0, 9).Where(k => probe.Bytes[k] > 0).Select(k => FrameAllocations.StageNames[k] + "=" + probe.Bytes[k])) + "]");
            }
        }

        return allocating;
    }

    private static void Cycle(MatchHarness match, World world)
    {
        Kill(match, world);
        var old = MatchHarness.Manager(world)!.player;
        Respawn(world);
        match.Service.StepUntilOrFail(() => MatchHarness.Manager(world)!.player is { IsDestroying: false } p && (p != old || old.IsDestroying) && world.Network.FindView(NetworkView.Get(p)!.ViewId) == NetworkView.Get(p), "a new character");
        match.Service.StepUntilOrFail(() => match.Service.Clients.All(w => MatchHarness.CharactersSeenBy(w) == match.Service.Clients.Count), "every client sees every character");
        match.Service.Step(30);
    }

    private static void Kill(MatchHarness match, World world)
    {
        KillNow(world);
        match.Service.Step(30);
    }

    private static void KillNow(World world)
    {
        var health = MatchHarness.Manager(world)!.player!.GetComponent<PlayerManager>()!;
        MatchHarness.Do(world, () =>
        {
            health.current_hp = 1f;
            health.TakeDamage(10f, DisplayNames.Explosion);
        });
        Assert.True(health.death);
    }

    private static void Respawn(World world) => MatchHarness.Do(world, () => MatchHarness.Manager(world)!.Respawn(0f));

    /// <summary>The character of <paramref name="owner"/> as <paramref name="viewer"/> shows it.</summary>
    private static SceneObject CopyOf(World viewer, World owner)
    {
        var actor = owner.Network.LocalActor;
        return viewer.FindAllWithTag(Tags.Player).Single(o => NetworkView.Get(o)!.OwnerActor == actor);
    }
}
