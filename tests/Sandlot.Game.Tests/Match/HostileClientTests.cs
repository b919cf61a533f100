/*
 * Sends forged calls straight through NetworkView.RPC or the raw connection, past the game code
 * that would normally build them, and checks what the receivers make of them. Call sends as a
 * chosen world, and CopyOf finds one player's character as another client holds it, so a call made
 * on Evil's copy of Bo arrives at Bo's own. After stepping, tests read health, kills, chat or
 * names on the honest worlds and count warnings with Refusals; what the service itself refuses is
 * looked up in ServerLog. AssertNoErrors then makes sure that a refusal is logged as a warning and
 * doesn't surface as an error.
 */
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Content.Player;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;
using Sandlot.Game.Player;

namespace Sandlot.Game.Tests.Match;

/// <summary>
/// Ann and Bo play honestly; Evil makes the game's calls with whatever arguments it likes, through the real
/// service. The honest players' health, scores, feeds and logs stay right, and each refusal is logged once.
/// </summary>
public sealed class HostileClientTests
{
    /// <summary>
    /// These are indexes into both s_names and the harness's worlds, so their order must match that
    /// of the names.
    /// </summary>
    private const int Ann = 0;
    private const int Bo = 1;
    private const int Evil = 2;
    /// <summary>
    /// Matches no index, so the kill theory then expects 0 kills for all three players.
    /// </summary>
    private const int Nobody = -1;

    private static readonly string[] s_names = ["Ann", "Bo", "Evil"];

    /// <summary>
    /// The damage theory below depends on the first bound: 80 is accepted there and 80.5 refused.
    /// </summary>
    [Fact]
    public void The_damage_bounds_come_from_the_weapon_and_blast_tables()
    {
        // The sniper rifle's ray and the RPG's rocket at its centre are the strongest of each kind.
        Assert.Equal(80f, DamageLimits.MostPerShot);
        Assert.Equal(300f, DamageLimits.MostPerBlast);
    }

    /// <summary>
    /// Refused amounts leave health alone. NaN needs its own row because it compares false with
    /// every number, so a plain "greater than the limit" check would let it through. Accepted
    /// damage stops at zero: 10 less 80 gives 0, not -70.
    /// </summary>
    [Theory]
    [InlineData(100f, float.NaN, 100f, false)]
    [InlineData(100f, float.PositiveInfinity, 100f, false)]
    [InlineData(100f, -50f, 100f, false)]
    [InlineData(100f, 0f, 100f, false)]
    [InlineData(100f, 80.5f, 100f, false)]
    [InlineData(100f, 1e9f, 100f, false)]
    [InlineData(100f, 80f, 20f, true)]
    [InlineData(10f, 80f, 0f, true)]
    public void Damage_is_finite_positive_bounded_credited_to_the_stamped_sender_and_stops_at_0(float startHp, float amount, float expectedHp, bool accepted)
    {
        using var match = new MatchHarness(3, nicknames: s_names);
        var (bo, evil) = (match[Bo], match[Evil]);
        // This is the component in Bo's own world, the one that decides on damage to Bo; copies
        // elsewhere aren't read.
        var health = Health(bo);
        health.current_hp = startHp;

        // Evil claims the shot was Ann's.
        Call(evil, CopyOf(evil, bo), RpcNames.TakeDamage, amount, "Ann");
        match.Service.StepSeconds(0.5f);

        Assert.Equal(expectedHp, health.current_hp);
        Assert.Equal(((int)expectedHp).ToString(System.Globalization.CultureInfo.InvariantCulture), MatchHarness.Hud(bo)!.hp_text!.Value);
        // The call reaches all three clients, but only Bo judges it, so a refusal is logged once
        // there and, as the next check shows, nowhere else.
        Assert.Equal(accepted ? 0 : 1, Refusals(match, bo, "Refused damage"));
        Assert.Equal(0, Refusals(match, match[Ann], "Refused") + Refusals(match, evil, "Refused"));
        // The rest concerns a death, so rows that leave Bo alive end here.
        if (expectedHp > 0f)
        {
            Assert.False(health.death);
            return;
        }

        // The kill goes to the sender the service stamped, never to the name the call carried.
        var line = ChatManager.KillLine("Evil", "Bo");
        Assert.All(match.Service.Clients, w => Assert.Contains(line, MatchHarness.ChatLines(w)));
        Assert.Equal(1, Kills(match[Ann], "Evil"));
        Assert.Equal(0, Kills(match[Bo], "Ann"));

        // Once dead, more damage changes nothing and sends nothing.
        var sent = bo.Network.RpcsSent;
        // Ann is honest and 30 is within bounds, so the only ground for ignoring this hit is that
        // Bo is already dead.
        Call(match[Ann], CopyOf(match[Ann], bo), RpcNames.TakeDamage, 30f, "Ann");
        match.Service.StepSeconds(0.5f);
        Assert.Equal(0f, health.current_hp);
        Assert.Equal("0", MatchHarness.Hud(bo)!.hp_text!.Value);
        // A second death would show as extra calls from Bo or as a death count of 2.
        Assert.Equal(sent, bo.Network.RpcsSent);
        Assert.Equal(1, PlayerProperties.GetDeaths(Player(match[Ann], "Bo")));
        match.Service.AssertNoErrors();
    }

    [Theory]
    [InlineData(Evil, true)]
    [InlineData(Ann, true)]
    [InlineData(Bo, false)]
    public void A_death_is_only_its_owners_to_report(int sender, bool refused)
    {
        using var match = new MatchHarness(3, nicknames: s_names);
        var bo = match[Bo];
        var from = match[sender];
        // Others leaves out the sender's world, so it is excluded from the refusal count below.
        // When Bo is the sender, Bo's own world doesn't get the call either.
        MatchHarness.Do(from, () => CopyOf(from, bo).RPC(RpcNames.Death, RpcTarget.Others));
        match.Service.StepSeconds(0.5f);

        Assert.False(Health(bo).death);
        Assert.Equal(100f, Health(bo).current_hp);
        foreach (var world in match.Service.Clients)
        {
            // Stays 0 even when Bo is the sender and nothing is refused: the Death call by itself
            // doesn't raise the counter.
            Assert.Equal(0, PlayerProperties.GetDeaths(Player(world, "Bo")));
            Assert.Equal(refused && world != from ? 1 : 0, Refusals(match, world, "Refused death"));
        }

        match.Service.AssertNoErrors();
    }

    /// <summary>
    /// The first three rows are refused: Evil reports Bo's death, names a killer who isn't in the
    /// room, and claims a kill on Ann. The others come from the victim itself. Explosion is
    /// accepted though no player has that name, and killing oneself is accepted too, but neither
    /// gives anyone a kill.
    /// </summary>
    [Theory]
    [InlineData(Evil, "Ann", "Bo", Nobody, false)]
    [InlineData(Evil, "Ghost", "Evil", Nobody, false)]
    [InlineData(Evil, "Evil", "Ann", Nobody, false)]
    [InlineData(Evil, "Ann", "Evil", Ann, true)]
    [InlineData(Bo, "Evil", "Bo", Evil, true)]
    [InlineData(Evil, "Explosion", "Evil", Nobody, true)]
    [InlineData(Evil, "Evil", "Evil", Nobody, true)]
    public void A_kill_counts_only_when_its_victim_reports_it_for_a_killer_in_the_room(int reporter, string killer, string killed, int credited, bool accepted)
    {
        using var match = new MatchHarness(3, nicknames: s_names);
        var sender = match[reporter];
        // The death is announced in every row, so rows differ only in who reports and which names
        // are given.
        MatchHarness.AnnounceDeath(sender);
        Call(sender, NetworkView.Get(MatchHarness.Scores(sender)!)!, RpcNames.KillMessage, killer, killed);
        match.Service.StepSeconds(0.5f);

        var line = ChatManager.KillLine(killer, killed);
        // The call goes to all, so every world, the reporter's included, must reach the same
        // verdict by itself.
        foreach (var world in match.Service.Clients)
        {
            for (var i = 0; i < s_names.Length; i++)
            {
                Assert.Equal(i == credited ? 1 : 0, Kills(world, s_names[i]));
            }

            Assert.Equal(accepted, MatchHarness.ChatLines(world).Contains(line));
            Assert.Equal(accepted ? 0 : 1, Refusals(match, world, "Refused kill"));
        }

        match.Service.AssertNoErrors();
    }

    [Theory]
    [InlineData(PropiertiesKeys.Kills)]
    [InlineData(PropiertiesKeys.Deaths)]
    [InlineData("curVehicleViewId")]
    public void A_players_own_properties_stay_writable_only_by_that_player(string key)
    {
        using var match = new MatchHarness(3, nicknames: s_names);
        var evil = match[Evil];
        var annActor = match[Ann].Network.LocalActor;
        // The key may be missing, in which case this is null and must still be null afterwards.
        var before = Player(match[Bo], "Ann").Properties.GetValueOrDefault(key);
        // Writes through the connection with Ann's actor number, past PlayerProperties. The
        // service has to refuse it, which is why the refusal is looked up in the server's log and
        // not in a client's.
        evil.Network.Connection!.SetPlayerProperties(annActor, new Dictionary<string, object?> { [key] = 99 });
        match.Service.StepSeconds(0.5f);

        foreach (var world in match.Service.Clients)
        {
            Assert.Equal(before, Player(world, "Ann").Properties.GetValueOrDefault(key));
        }

        Assert.Equal(1, match.ServerLog.Count("Refused SetPlayerProperties from Evil"));
        match.Service.AssertNoErrors();
    }

    /// <summary>
    /// Colour, bold and italic tags take effect and vanish from the visible text. Size, noparse and
    /// fully transparent colours stay as typed, so text can't be blown up or hidden. Null means the
    /// whole line is refused: for a line break, an escape character or too great a length.
    /// </summary>
    [Theory]
    [InlineData("<color=red>Ann:</color> give me your gun", "Evil: Ann: give me your gun")]
    [InlineData("<size=500>BIG</size>", "Evil: <size=500>BIG</size>")]
    [InlineData("<color=#ff000000>hidden</color> and <color=#f000>faint</color>", "Evil: <color=#ff000000>hidden</color> and <color=#f000>faint</color>")]
    [InlineData("<b>bold</b> <i>it</i> <color=blue>blue</color>", "Evil: bold it blue")]
    [InlineData("<noparse>", "Evil: <noparse>")]
    [InlineData("two\nlines", null)]
    [InlineData("\u001b[31mred", null)]
    [InlineData("0123456789012345678901234567890123456789012345678901234567890123456789012345678901234567890123456789012345678901234567890", null)]
    public void A_chat_line_is_prefixed_by_its_sender_keeps_only_colour_bold_and_italic_and_stays_short(string message, string? shown)
    {
        using var match = new MatchHarness(3, nicknames: s_names);
        var evil = match[Evil];
        Call(evil, NetworkView.Get(MatchHarness.Chat(evil)!)!, RpcNames.PostMassage, message);
        match.Service.Step(5);

        foreach (var world in new[] { match[Ann], match[Bo] })
        {
            // The join notice also contains Evil's name and would be counted as a chat line, so it
            // is filtered out.
            var lines = MatchHarness.ChatLines(world).Where(l => l.Contains("Evil", StringComparison.Ordinal) && !l.EndsWith(" Connected", StringComparison.Ordinal)).ToList();
            if (shown == null)
            {
                Assert.Empty(lines);
                Assert.Equal(1, Refusals(match, world, "Refused chat line"));
                continue;
            }

            var line = Assert.Single(lines);
            Assert.Equal(shown, RichTextParser.VisibleText(line));
            // Runs starts from size 14, so any other size would mean that a tag in the message
            // took effect.
            Assert.All(Runs(line), run => Assert.True(run.Size == 14f && run.Color.A >= 0.5f, line));
            Assert.Equal(0, Refusals(match, world, "Refused"));
        }

        match.Service.AssertNoErrors();
    }

    /// <summary>
    /// A taken name gets a number, outer spaces are trimmed, and a blank name becomes Player. Names
    /// with control characters are refused as a whole, so the player is still called Evil.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann (2)", false)]
    [InlineData("  <size=80>Big</size>  ", "<size=80>Big</size>", false)]
    [InlineData("<color=#0000>x", "<color=#0000>x", false)]
    [InlineData("   ", "Player", false)]
    [InlineData("Eve\nINFO forged line", "Evil", true)]
    [InlineData("\u001b[31mRed\u001b[0m", "Evil", true)]
    [InlineData("Tab\tSoh\u0001", "Evil", true)]
    public void A_name_is_cleaned_refused_with_control_characters_logged_escaped_and_told_apart(string nickname, string shown, bool refused)
    {
        using var match = new MatchHarness(3, nicknames: s_names);
        var (ann, evil) = (match[Ann], match[Evil]);
        // Sent over the connection as it stands, so the cleaning has to happen beyond this client.
        evil.Network.Connection!.SetNickname(nickname);
        match.Service.Step(5);
        Call(evil, NetworkView.Get(MatchHarness.Chat(evil)!)!, RpcNames.PostMassage, "hi");
        match.Service.Step(5);

        // What Ann reads: the chat prefix and the scoreboard, with any markup shown as typed.
        var evilPlayer = ann.Network.Players.First(p => p.ActorNumber == evil.Network.LocalActor);
        var name = MatchHarness.Using(ann, () => DisplayNames.Of(ann, evilPlayer));
        Assert.StartsWith(shown, name, StringComparison.Ordinal);
        var line = MatchHarness.ChatLines(ann).Single(l => l.EndsWith(" hi", StringComparison.Ordinal) && !l.Contains("Connected", StringComparison.Ordinal));
        Assert.Equal(name + ": hi", RichTextParser.VisibleText(line));
        Assert.All(Runs(line), run => Assert.Equal(14f, run.Size));
        // Fills the rows without opening the board, so the search below takes inactive texts too.
        // The first text in a row is the name.
        MatchHarness.Do(ann, () => MatchHarness.Scores(ann)!.GetScorePlayers());
        var rows = MatchHarness.Scores(ann)!.players_button_list.Select(r => r.GetComponentsInChildren<Text>(includeInactive: true)[0].VisibleText).ToList();
        Assert.Contains(name, rows);
        Assert.Equal(rows.Count, rows.Distinct().Count());

        Assert.Equal(refused ? 1 : 0, match.ServerLog.Count("Refused SetNickname"));
        // A raw line break in the log would let the name "Eve\nINFO forged line" pass for a
        // separate entry; the refused name may appear only in the escaped form that ForLog gives.
        Assert.DoesNotContain(match.ServerLog.Lines, l => l.Any(PlayerNames.IsForbidden));
        if (refused)
        {
            Assert.Contains(match.ServerLog.Lines, l => l.Contains(PlayerNames.ForLog(nickname), StringComparison.Ordinal));
        }

        Assert.Equal(0, Refusals(match, ann, "Refused") + Refusals(match, match[Bo], "Refused"));
        match.Service.AssertNoErrors();
    }

    /// <summary>
    /// Evil sends each launch. Using Bo's character is refused, and so is Evil's own character with
    /// the muzzle 20 units further off; only the first row, from its own character at arm's length,
    /// launches a rocket.
    /// </summary>
    [Theory]
    [InlineData(RpcNames.RPGShoot, Evil, 0f, true)]
    [InlineData(RpcNames.RPGShoot, Bo, 0f, false)]
    [InlineData(RpcNames.GrenadeLauncherShoot, Bo, 0f, false)]
    [InlineData(RpcNames.RPGShoot, Evil, 20f, false)]
    [InlineData(RpcNames.GrenadeLauncherShoot, Evil, 20f, false)]
    public void A_rocket_is_launched_only_by_a_characters_owner_from_near_that_character(string launch, int from, float away, bool spawned)
    {
        using var match = new MatchHarness(3, nicknames: s_names);
        var (ann, evil) = (match[Ann], match[Evil]);
        var character = CopyOf(evil, match[from]);
        // With away at 0 the muzzle is 1.5 up and 0.5 along Z from the character; with 20 it is
        // 20.5 along Z.
        var muzzle = character.SceneObject.Transform.Position + new System.Numerics.Vector3(0f, 1.5f, 0.5f + away);
        MatchHarness.Do(evil, () => character.RPC(launch, RpcTarget.Others, muzzle, System.Numerics.Vector3.Zero, "Ann"));
        match.Service.Step(3);

        // Rounds kept parked in the pool are not launched ones.
        var rocket = ann.Roots.Select(r => r.GetComponent<Game.Weapons.Rocket>()).FirstOrDefault(r => r is { IsParked: false });
        Assert.Equal(spawned, rocket != null);
        if (rocket != null)
        {
            // The call claimed Ann, but the rocket carries the name of the real sender, so its
            // kills can't be pinned on her.
            Assert.Equal("Evil", rocket.from_player_id);
        }

        Assert.Equal(spawned ? 0 : 1, Refusals(match, ann, "Refused launch"));
        Assert.Equal(spawned ? 0 : 1, Refusals(match, match[Bo], "Refused launch"));
        match.Service.AssertNoErrors();
    }

    [Fact]
    public void Name_plates_and_join_lines_show_names_as_typed_and_tell_duplicates_apart()
    {
        using var match = new MatchHarness(3, nicknames: ["Ann", "Ann", "<size=80>Big</size>"]);
        var viewer = match[0];
        match.Service.Step(3);
        string[] expected = ["Ann (2)", "<size=80>Big</size>"];
        // Starts at 1 because world 0 is the viewer, the first Ann, who keeps the plain name;
        // hence the i - 1 for the expected name.
        for (var i = 1; i < 3; i++)
        {
            var plate = CopyOf(viewer, match[i]).SceneObject.GetComponent<PlayerManager>()!.nick_name!;
            var label = plate.GetComponentInChildren<Text>(includeInactive: true)!;
            Assert.Equal(expected[i - 1], label.VisibleText);
            Assert.All(Runs(label.Value), run => Assert.Equal(14f, run.Size));
        }

        var late = match.Service.AddClient("<b>Late</b>");
        match.Service.Join(late, "match");
        match.Service.StepUntilOrFail(() => MatchHarness.ChatLines(viewer).Any(l => RichTextParser.VisibleText(l) == "<b>Late</b> Connected"), "the join line, shown as typed");
        match.Service.AssertNoErrors();
    }

    /// <summary>
    /// Sends as the given world to every client, the sender included, so the sender's own checks
    /// run too.
    /// </summary>
    internal static void Call(World sender, NetworkView view, string method, params object?[] arguments) =>
        MatchHarness.Do(sender, () => view.RPC(method, RpcTarget.All, arguments));

    /// <summary>
    /// The view id is the same on every client, so it is read from the owner's manager and looked
    /// up in the viewer's network. The character must already exist on both sides, or there is
    /// nothing to find.
    /// </summary>
    internal static NetworkView CopyOf(World viewer, World owner)
    {
        var id = NetworkView.Get(MatchHarness.Manager(owner)!.player!)!.ViewId;
        return viewer.Network.FindView(id)!;
    }

    /// <summary>
    /// Reads the owner's own world, where health is decided, not a copy on another client.
    /// </summary>
    internal static PlayerManager Health(World owner) => MatchHarness.Manager(owner)!.player!.GetComponent<PlayerManager>()!;

    /// <summary>
    /// Matches the raw nickname, not the display name, and takes the first, so it suits only rooms
    /// with distinct names; an unknown name throws.
    /// </summary>
    internal static NetworkPlayer Player(World viewer, string nickname) => viewer.Network.Players.First(p => p.Nickname == nickname);

    internal static int Kills(World viewer, string nickname) => PlayerProperties.GetKills(Player(viewer, nickname));

    /// <summary>
    /// Counts only warnings, by a case-sensitive fragment. A bare "Refused" catches every kind of
    /// refusal, which is how tests show that a client refused nothing at all.
    /// </summary>
    internal static int Refusals(MatchHarness match, World world, string fragment) =>
        match.Service.LogOf(world).Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// Parses from a white, size 14, plain base, so whatever differs in a run comes from tags that
    /// were applied.
    /// </summary>
    private static List<TextRun> Runs(string line)
    {
        var runs = new List<TextRun>();
        RichTextParser.Parse(line, Engine.Mathematics.Color.White, 14f, false, false, runs);
        return runs;
    }
}
