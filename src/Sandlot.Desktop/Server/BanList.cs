using System.Net;
using System.Text.Json;
using Sandlot.Engine.Storage;

namespace Sandlot.Desktop.Server;

/// <summary>
/// Who may not connect, kept in a file so bans outlive the process. Read by the server's thread at every hello and
/// changed from the console, so every access takes the lock; each change is written at once, crash-safe.
/// </summary>
internal sealed class BanList
{
    private readonly Lock _gate = new();
    private readonly HashSet<string> _nicknames = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _addresses = new(StringComparer.OrdinalIgnoreCase);

    private BanList(string? path) => FilePath = path;

    /// <summary>Where the list is saved; null keeps it in memory (tests).</summary>
    public string? FilePath { get; }

    public static BanList InMemory() => new(null);

    /// <summary>The list in <paramref name="path"/> (empty when there is none yet); a file that does not read is refused, not replaced.</summary>
    public static BanList Load(string path)
    {
        var list = new BanList(path);
        if (!File.Exists(path))
        {
            return list;
        }

        BanFile? file;
        try
        {
            file = JsonSerializer.Deserialize(AtomicFile.WithoutByteOrderMark(File.ReadAllBytes(path)).Span, BanFileJsonContext.Default.BanFile);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"the ban list \"{path}\" could not be read ({e.Message}); fix or move it, so no ban is lost", e);
        }

        foreach (var nickname in file?.Nicknames ?? [])
        {
            list._nicknames.Add(nickname.Trim());
        }

        foreach (var address in file?.Addresses ?? [])
        {
            list._addresses.Add(address.Trim());
        }

        return list;
    }

    public static bool LooksLikeAddress(string text) => IPAddress.TryParse(text, out _);

    /// <summary>True when the nickname or the address is banned.</summary>
    public bool Contains(string nickname, string? address)
    {
        lock (_gate)
        {
            return _nicknames.Contains(nickname) || (address != null && _addresses.Contains(address));
        }
    }

    /// <summary>Bans a nickname, or an address when the text is one; false when it was banned already.</summary>
    public bool Add(string entry)
    {
        lock (_gate)
        {
            var added = (LooksLikeAddress(entry) ? _addresses : _nicknames).Add(entry);
            if (added)
            {
                Save();
            }

            return added;
        }
    }

    public bool Remove(string entry)
    {
        lock (_gate)
        {
            var removed = _nicknames.Remove(entry) | _addresses.Remove(entry);
            if (removed)
            {
                Save();
            }

            return removed;
        }
    }

    public (IReadOnlyList<string> Nicknames, IReadOnlyList<string> Addresses) Entries()
    {
        lock (_gate)
        {
            return ([.. _nicknames.Order(StringComparer.OrdinalIgnoreCase)], [.. _addresses.Order(StringComparer.Ordinal)]);
        }
    }

    private void Save()
    {
        if (FilePath == null)
        {
            return;
        }

        var file = new BanFile { Nicknames = [.. _nicknames.Order(StringComparer.OrdinalIgnoreCase)], Addresses = [.. _addresses.Order(StringComparer.Ordinal)] };
        AtomicFile.Write(FilePath, JsonSerializer.SerializeToUtf8Bytes(file, BanFileJsonContext.Default.BanFile));
    }
}
