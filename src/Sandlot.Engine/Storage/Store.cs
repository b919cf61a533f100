using Sandlot.Engine.Diagnostics;

namespace Sandlot.Engine.Storage;

/// <summary>
/// Persistent strings and integers by key, kept in one JSON file. Every change is saved off the caller's thread
/// (see <see cref="BackgroundFileWriter"/>): a temporary file, forced to the disk, then renamed over the old one,
/// so a crash mid-write leaves the previous state whole. A file that cannot be read at all is moved aside; an entry
/// of the wrong kind is copied to a side file with a warning naming it, and the rest of the store is kept.
/// </summary>
public sealed partial class Store
{
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly BackgroundFileWriter? _writer;
    private bool _toldReadOnly;

    public Store(string? path, Log log)
    {
        Path = path;
        _log = log;
        if (path != null)
        {
            _writer = BackgroundFileWriter.For(path);
            _writer.Flush();
            Load(path);
        }
    }

    /// <summary>The JSON file, or null for a store that lives in memory only.</summary>
    public string? Path { get; }

    /// <summary>
    /// Set when another copy of the program owns the data folder: values still change in memory, but the file is
    /// left to the owner, so neither copy overwrites what the other wrote.
    /// </summary>
    public bool ReadOnly { get; set; }

    public bool HasKey(string key) => _strings.ContainsKey(key) || _ints.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var value) ? value : defaultValue;

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var value) ? value : defaultValue;

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        if (_strings.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _strings[key] = value;
        Save();
    }

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        if (_ints.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _ints[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_strings.Remove(key) | _ints.Remove(key))
        {
            Save();
        }
    }

    public void DeleteAll()
    {
        _strings.Clear();
        _ints.Clear();
        Save();
    }

    /// <summary>Queues the store for writing; false when this copy does not write the file.</summary>
    public bool Save()
    {
        if (_writer == null)
        {
            return true;
        }

        if (ReadOnly)
        {
            if (!_toldReadOnly)
            {
                _toldReadOnly = true;
                _log.Warning($"The store \"{Path}\" belongs to another copy of the game; changes are kept until this copy closes, not saved");
            }

            return false;
        }

        var snapshot = new StoreSnapshot { Strings = new(_strings, StringComparer.Ordinal), Ints = new(_ints, StringComparer.Ordinal) };
        _writer.Save(System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(snapshot, StoreJsonContext.Default.StoreSnapshot), _log);
        return true;
    }

    /// <summary>Waits until every queued save is on the disk.</summary>
    public void Flush() => _writer?.Flush();
}
