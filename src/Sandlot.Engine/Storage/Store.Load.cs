/*
 * Fills the store's two dictionaries from its JSON file while the constructor runs, once pending
 * writes to that path are flushed. Load writes straight into the dictionaries, so loading queues
 * no save. A file that fails as a whole goes to SetAside; single misfit entries go to
 * KeepRejected, because the next save writes only what the dictionaries hold.
 */
using System.Text.Json;

namespace Sandlot.Engine.Storage;

/// <summary>Reading store.json: what can be read is kept, what cannot is set aside where a person can find it.</summary>
public sealed partial class Store
{
    /// <summary>Where entries of the wrong kind are copied, beside the store.</summary>
    public static string RejectedEntriesPath(string path) => path + ".rejected.json";

    private void Load(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }

        StoreFile? file;
        try
        {
            // A file holding the literal null deserializes without an error; throwing sends it
            // down the same path as malformed JSON.
            file = JsonSerializer.Deserialize(AtomicFile.WithoutByteOrderMark(File.ReadAllBytes(path)).Span, StoreJsonContext.Default.StoreFile)
                ?? throw new JsonException("the file holds null");
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Moved away because the next save would replace whatever stands at this path.
            var aside = SetAside(path);
            _log.Error($"The store \"{path}\" could not be read ({exception.Message}); it was kept as \"{aside}\" and the store starts empty");
            return;
        }

        var rejected = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var (key, value) in file.Strings ?? [])
        {
            if (value.ValueKind == JsonValueKind.String)
            {
                _strings[key] = value.GetString()!;
            }
            else
            {
                // The section prefix keeps a key rejected in both sections apart, and KeepRejected
                // picks its wording by it.
                rejected["strings." + key] = value.Clone();
            }
        }

        foreach (var (key, value) in file.Ints ?? [])
        {
            // TryGetInt32 throws on a non-number, so the kind is tested first; 2.5 and 3000000000
            // pass that test but fail the conversion.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
            {
                _ints[key] = number;
            }
            else
            {
                rejected["ints." + key] = value.Clone();
            }
        }

        if (rejected.Count > 0)
        {
            KeepRejected(path, rejected);
        }
    }

    /// <summary>
    /// Merges into the side file left by earlier loads, so entries rejected then survive; a key
    /// rejected again takes its newer value.
    /// </summary>
    private void KeepRejected(string path, Dictionary<string, JsonElement> rejected)
    {
        var side = RejectedEntriesPath(path);
        var kept = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        try
        {
            if (File.Exists(side))
            {
                kept = JsonSerializer.Deserialize(AtomicFile.WithoutByteOrderMark(File.ReadAllBytes(side)).Span, StoreJsonContext.Default.DictionaryStringJsonElement) ?? kept;
            }
        }
        catch (JsonException)
        {
            // An earlier side file that no longer reads is replaced; the store itself is what matters.
        }

        foreach (var (key, value) in rejected)
        {
            kept[key] = value;
            _log.Warning($"The store entry \"{key}\" holds {Describe(value)}, not a {(key.StartsWith("ints.", StringComparison.Ordinal) ? "whole number" : "string")}; it was left out and kept in \"{side}\"");
        }

        try
        {
            AtomicFile.Write(side, JsonSerializer.SerializeToUtf8Bytes(kept, StoreJsonContext.Default.DictionaryStringJsonElement));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The store's unreadable entries could not be kept in \"{side}\": {exception.Message}");
        }
    }

    /// <summary>
    /// Raw text over 40 characters is cut to 40 plus three dots, which keeps log lines short.
    /// </summary>
    private static string Describe(JsonElement value)
    {
        var text = value.GetRawText();
        return text.Length > 40 ? text[..40] + "..." : text;
    }

    /// <summary>
    /// Counts n up from 1 to the first free name, so earlier copies stay: with .unreadable-1
    /// present, the file becomes .unreadable-2. A failed move returns a phrase that Load logs in
    /// place of the path.
    /// </summary>
    private static string SetAside(string path)
    {
        for (var n = 1; ; n++)
        {
            var aside = $"{path}.unreadable-{n}";
            if (!File.Exists(aside))
            {
                try
                {
                    File.Move(path, aside);
                }
                catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
                {
                    return "(it could not be moved)";
                }

                return aside;
            }
        }
    }
}
