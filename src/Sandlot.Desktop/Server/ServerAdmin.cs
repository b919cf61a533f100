/*
 * Turns one line typed by the operator into one text answer. Execute splits off the verb and hands
 * the remainder to that command's method, which checks its arguments first and returns a usage
 * line when they are missing. Whatever needs the room server goes through Call and waits for its
 * result, while the ban list is used directly because it does its own locking. Ban joins the two:
 * it changes the list first and then has the server disconnect whoever the list now matches.
 */
using System.Globalization;
using System.Text;
using Sandlot.Engine.Storage;
using Sandlot.Net.Protocol;
using Sandlot.Net.Server;

namespace Sandlot.Desktop.Server;

/// <summary>
/// The operator's commands on the dedicated server's console. Each command reaches the room server through
/// <paramref name="onServer"/>, which runs a call on the server's own thread (the host queues it for its next poll;
/// a test that polls the server itself runs it directly), and answers with the text to print.
/// </summary>
internal sealed class ServerAdmin(Func<Func<RoomServer, object>, object> onServer, BanList bans, Action stop)
{
    /// <summary>
    /// Used to suggest a near name for a mistyped verb. Dispatch is the switch in Execute and the
    /// descriptions are in Help, so a new command has to be added in all three places.
    /// </summary>
    public static readonly string[] Commands = ["list", "rooms", "status", "kick", "ban", "unban", "bans", "say", "stop", "help"];

    /// <summary>
    /// The verb is matched in any case, but the remainder keeps its case because it may hold a name
    /// or a message. For "KICK Bob too loud" the verb is "kick" and the remainder "Bob too loud".
    /// </summary>
    public string Execute(string line)
    {
        var text = line.Trim();
        if (text.Length == 0)
        {
            // The console takes an empty answer as nothing to print or log, so a blank line passes
            // silently.
            return string.Empty;
        }

        var space = text.IndexOf(' ', StringComparison.Ordinal);
        var verb = (space < 0 ? text : text[..space]).ToLowerInvariant();
        var rest = space < 0 ? string.Empty : text[(space + 1)..].Trim();
        return verb switch
        {
            "list" => List(),
            "rooms" => Rooms(),
            "status" => Status(),
            "kick" => Kick(rest),
            "ban" => Ban(rest),
            "unban" => Unban(rest),
            "bans" => Bans(),
            "say" => Say(rest),
            "stop" => Stop(),
            "help" or "?" => Help(),
            _ => $"unknown command \"{verb}\"{(NearestName.Find(verb, Commands) is { } near ? $"; did you mean \"{near}\"?" : string.Empty)} (type help)",
        };
    }

    private static string Help() =>
        "list                     players: connection, nickname, room, actor, address\n" +
        "rooms                    rooms: name, players, open or closed, master, objects; in a cluster every process's rooms and where each lives\n" +
        "status                   players and rooms; in a cluster each process: address, load, rooms\n" +
        "kick NAME|#ID [reason]   disconnect a player, telling them why\n" +
        "ban NAME|#ID|IP [reason] add to the ban list (bans.json) and disconnect who matches\n" +
        "unban NAME|IP            remove from the ban list\n" +
        "bans                     show the ban list\n" +
        "say TEXT                 a line to every player, shown in their chat\n" +
        "stop                     stop the server, telling every player";

    private string List()
    {
        // The list is fetched on the server's thread, and the formatting below runs on the
        // caller's, which keeps the server's turn short.
        var players = Call(static server => server.ListPlayers());
        if (players.Count == 0)
        {
            return "no players";
        }

        var text = new StringBuilder().Append(CultureInfo.InvariantCulture, $"{players.Count} player{(players.Count == 1 ? string.Empty : "s")}:");
        foreach (var p in players)
        {
            text.Append(CultureInfo.InvariantCulture, $"\n  #{p.Connection} {PlayerNames.ForLog(p.Nickname)}  {(p.Room == null ? "lobby" : $"room \"{PlayerNames.ForLog(p.Room)}\" actor {p.Actor}")}  {p.Address ?? "-"}  v{PlayerNames.ForLog(p.GameVersion)}");
        }

        return text.ToString();
    }

    private string Rooms()
    {
        // Both lists are read in one call, so they describe the same moment on the server's
        // thread. A null cluster means the server runs on its own.
        var (rooms, cluster) = Call(static server => (server.ListRooms(), server.ListCluster()));
        // This process is left out of the remote rooms because its own rooms already come from
        // ListRooms, with master and object count; keeping it would list and count them twice. The
        // other processes' rooms are merged and sorted by name, not grouped by process.
        var remote = cluster is null ? [] : cluster.Where(p => !p.IsSelf).SelectMany(p => p.Rooms.Select(r => (Process: p, Room: r))).OrderBy(x => x.Room.Name, StringComparer.Ordinal).ToList();
        var total = rooms.Count + remote.Count;
        if (total == 0)
        {
            return cluster is null ? "no rooms" : "no rooms in the cluster";
        }

        var text = new StringBuilder().Append(CultureInfo.InvariantCulture, $"{total} room{(total == 1 ? string.Empty : "s")}{(cluster is null ? string.Empty : " in the cluster")}:");
        foreach (var r in rooms)
        {
            text.Append(CultureInfo.InvariantCulture, $"\n  \"{PlayerNames.ForLog(r.Name)}\"  {r.Players}/{r.MaxPlayers} players  {(r.IsOpen ? "open" : "closed")}  master {PlayerNames.ForLog(r.MasterNickname)}  {r.Objects} objects  v{PlayerNames.ForLog(r.GameVersion)}{(cluster is null ? string.Empty : "  on this process")}");
        }

        foreach (var (process, r) in remote)
        {
            text.Append(CultureInfo.InvariantCulture, $"\n  \"{PlayerNames.ForLog(r.Name)}\"  {r.Players}/{r.MaxPlayers} players  {(r.IsOpen ? "open" : "closed")}{(r.IsVisible ? string.Empty : "  hidden")}  v{PlayerNames.ForLog(r.GameVersion)}  on {Where(process)}");
        }

        return text.ToString();
    }

    private string Status()
    {
        // Read together in one call so the counts belong to the same moment. Two separate calls
        // could let players join or leave in between.
        var (players, rooms, cluster, reachable) = Call(static server => (server.ListPlayers().Count, server.RoomCount, server.ListCluster(), server.IsClusterReachable));
        if (cluster is null)
        {
            return string.Create(CultureInfo.InvariantCulture, $"{Count(players, "player")}, {Count(rooms, "room")} (a server on its own, no cluster)");
        }

        // The totals are summed over the processes' entries in the directory: loads of 10 and 5
        // print as "15 connections". When the directory does not answer, the line says that the
        // others' figures may be old.
        var text = new StringBuilder().Append(CultureInfo.InvariantCulture,
            $"cluster of {Count(cluster.Count, "process")}: {Count(cluster.Sum(p => p.Load), "connection")}, {Count(cluster.Sum(p => p.Rooms.Count), "room")}; the directory {(reachable ? "answers" : "does not answer (the other processes are as last read)")}");
        foreach (var process in cluster)
        {
            text.Append(CultureInfo.InvariantCulture, $"\n  {(process.IsSelf ? "this" : "    ")}  {Where(process)}  load {process.Load}  {Count(process.Rooms.Count, "room")}");
        }

        return text.ToString();
    }

    /// <summary>
    /// The id is cut to its first 8 characters to keep the line short; Min lets a shorter id
    /// through whole instead of throwing.
    /// </summary>
    private static string Where(AdminProcess process) =>
        string.Create(CultureInfo.InvariantCulture, $"{PlayerNames.ForLog(process.Address)}:{process.Port} (id {PlayerNames.ForLog(process.Id[..Math.Min(8, process.Id.Length)])})");

    /// <summary>
    /// A noun ending in s takes "es", any other "s": "1 process", "2 processes", "0 rooms".
    /// </summary>
    private static string Count(int count, string noun) =>
        string.Create(CultureInfo.InvariantCulture, $"{count} {noun}{(count == 1 ? string.Empty : noun.EndsWith('s') ? "es" : "s")}");

    /// <summary>
    /// A nickname can match several connections, and all of them are closed; "#ID" picks just one.
    /// Matches also compares the address, so an IP works as a target too.
    /// </summary>
    private string Kick(string rest)
    {
        var (target, reason) = Split(rest);
        if (target.Length == 0)
        {
            return "usage: kick NAME|#ID [reason]";
        }

        var why = reason.Length > 0 ? reason : "kicked by the server's operator";
        // The predicate runs inside the call, on the server's thread, so matching and
        // disconnecting happen in one step and no player can slip away between them.
        var kicked = Call(server => server.KickWhere(p => Matches(p, target), why));
        return kicked == 0 ? $"no player {Describe(target)}" : $"kicked {kicked} connection{(kicked == 1 ? string.Empty : "s")} ({Describe(target)})";
    }

    /// <summary>
    /// The order matters: the entries go on the list before anyone is disconnected, so a player who
    /// reconnects at once is refused, and the disconnect below can use the list itself as its test.
    /// </summary>
    private string Ban(string rest)
    {
        var (target, reason) = Split(rest);
        if (target.Length == 0)
        {
            return "usage: ban NAME|#ID|IP [reason]";
        }

        // "#3" bans what that connection is: its nickname, and its address where the transport knows it.
        var entries = new List<string>();
        if (target.StartsWith('#'))
        {
            // An id means something only while its connection lasts, so it is resolved here to a
            // nickname and address that can be stored. If the player leaves before the disconnect
            // below, the ban still holds.
            var player = Call(server => server.ListPlayers()).FirstOrDefault(p => Matches(p, target));
            if (player == null)
            {
                return $"no player {Describe(target)}";
            }

            entries.Add(player.Nickname);
            if (player.Address != null)
            {
                entries.Add(player.Address);
            }
        }
        else
        {
            entries.Add(target);
        }

        try
        {
            // Whether an entry was new is ignored: banning someone twice is no error, and the
            // disconnect still runs. A save that fails returns from the catch below, before anyone
            // is disconnected.
            foreach (var entry in entries)
            {
                bans.Add(entry);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the ban list could not be saved: {e.Message}";
        }

        var why = reason.Length > 0 ? reason : "banned from this server";
        // The test is the whole ban list, not just the new entries, so the count can include a
        // connection that matches an older ban. It runs on the server's thread and takes the
        // list's lock there.
        var kicked = Call(server => server.KickWhere(p => bans.Contains(p.Nickname, p.Address), why, banned: true));
        return $"banned {string.Join(" and ", entries.Select(e => $"\"{PlayerNames.ForLog(e)}\""))}; {kicked} connection{(kicked == 1 ? string.Empty : "s")} closed";
    }

    private string Unban(string rest)
    {
        if (rest.Length == 0)
        {
            return "usage: unban NAME|IP";
        }

        try
        {
            // The whole remainder is the entry, with no reason and no quotes to take off: a name
            // with spaces is typed as it is, as in "unban Big Bob". Remove saves the file only
            // when something was removed.
            return bans.Remove(rest) ? $"unbanned \"{PlayerNames.ForLog(rest)}\"" : $"\"{PlayerNames.ForLog(rest)}\" is not banned";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the ban list could not be saved: {e.Message}";
        }
    }

    private string Bans()
    {
        var (nicknames, addresses) = bans.Entries();
        // An empty list gets its own sentence; when just one half is empty, a dash stands in for
        // it.
        if (nicknames.Count + addresses.Count == 0)
        {
            return "the ban list is empty";
        }

        return $"nicknames: {(nicknames.Count == 0 ? "-" : string.Join(", ", nicknames.Select(PlayerNames.ForLog)))}\naddresses: {(addresses.Count == 0 ? "-" : string.Join(", ", addresses))}";
    }

    private string Say(string rest)
    {
        if (rest.Length == 0)
        {
            return "usage: say TEXT";
        }

        var reached = Call(server => server.SayToAll(rest));
        return $"said to {reached} player{(reached == 1 ? string.Empty : "s")}";
    }

    private string Stop()
    {
        // Runs on the caller's thread and not through Call, and the answer is returned only once
        // the delegate comes back.
        stop();
        return "stopping: telling every player goodbye";
    }

    /// <summary>
    /// The delegate given to the constructor is not generic, so each result travels as object and
    /// is cast back here; a count or a tuple is boxed on the way. T must not be null, so a command
    /// that may find nothing has to return an empty list or a tuple around the null.
    /// </summary>
    private T Call<T>(Func<RoomServer, T> call) where T : notnull => (T)onServer(server => call(server));

    /// <summary>"#12" is a connection, anything else a nickname (any case).</summary>
    private static bool Matches(AdminPlayer player, string target) =>
        target.StartsWith('#')
            ? int.TryParse(target.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out var id) && player.Connection == id
            : string.Equals(player.Nickname, target, StringComparison.OrdinalIgnoreCase) || string.Equals(player.Address, target, StringComparison.Ordinal);

    private static string Describe(string target) => target.StartsWith('#') ? $"connection {target}" : $"named \"{PlayerNames.ForLog(target)}\"";

    /// <summary>The first word, or a quoted name with spaces, and the rest.</summary>
    private static (string Target, string Remainder) Split(string text)
    {
        // Given "Big Bob" in quotes followed by spamming, the target is Big Bob and the rest is
        // spamming. Without a closing quote the text falls through to the split at the first
        // space, and the quote stays part of the target. Empty quotes give an empty target, which
        // the callers answer with their usage line.
        if (text.StartsWith('"'))
        {
            var close = text.IndexOf('"', 1);
            if (close > 0)
            {
                return (text[1..close], text[(close + 1)..].Trim());
            }
        }

        var space = text.IndexOf(' ', StringComparison.Ordinal);
        return space < 0 ? (text, string.Empty) : (text[..space], text[(space + 1)..].Trim());
    }
}
