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
    public void Deaths_and_respawns_after_warm_up_add_at_most_a_couple_of_allocating_frames()
    {
        using var match = new MatchHarness(2, nicknames: ["Ann", "Bob"]);
        var (ann, bob) = (match[0], match[1]);
        for (var i = 0; i < 2; i++)
        {
            Cycle(match, ann);
            Cycle(match, bob);
        }

        match.Service.Step(120);

        // The same frames with nobody dying are the baseline: Bob's own stream goes out through the in-memory
        // transport, which copies every packet (a real client's does not), so only what the lives add is measured.
        var idle = Measure(match, null);
        var lives = Measure(match, frame =>
        {
            switch (frame)
            {
                case 60: KillNow(ann); break;
                case 180: Respawn(ann); break;
                case 300: KillNow(bob); break;
                case 420: Respawn(bob); break;
            }
        });

        Assert.Equal(2, MatchHarness.CharactersSeenBy(bob));
        Assert.True(MatchHarness.HasCharacter(bob) && MatchHarness.HasCharacter(ann));

        // Frames, not bytes. Bob's own death sends the kill report, and his respawn starts the respawn routine: a frame each.
        Assert.True(lives - idle <= 2, $"{lives} of {Frames} of Bob's frames allocated with two deaths and two respawns, {idle} without them: {string.Join(' ', Seen)}");
        match.Service.AssertNoErrors();
    }

    /// <summary>Frames of Bob (the second client) that allocated.</summary>
    private static int Measure(MatchHarness match, Action<int>? at)
    {
        var bytes = new long[2];
        var allocating = 0;
        for (var i = 0; i < Frames; i++)
        {
            at?.Invoke(i);
            match.Service.StepMeasuring(bytes);
            allocating += bytes[1] > 0 ? 1 : 0;
            if (bytes[1] > 0) Seen.Add($"{i}:{bytes[1]}");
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
