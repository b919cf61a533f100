/*
 * Converts the slots of a KeyMap to and from JSON, keyed by the names KeyMap.RowName gives, so
 * reading and writing must agree on those names. TryLoad has TryRead fill a fresh map of defaults
 * and copies it into the live one only on success, so a refused file changes no keys. TryRead
 * first takes the rows in the file, then checks the defaults of the omitted rows against them.
 * TrySave writes the rebindable rows to a temporary file and moves that over the target.
 */
using System.Text.Json;

namespace Sandlot.Desktop.Backend.Input;

/// <summary>
/// The player's keys in the data folder (keys.json): one entry per changed-or-not row ("Jump": ["Space"],
/// "Horizontal +": ["D", "Right"]). A file that does not parse, names an unknown input or control, or gives one
/// control to two inputs is refused as a whole with a message, and the default keys stay. Written through a
/// temporary file, so a crash never leaves half a file.
/// </summary>
internal static class KeyMapFile
{
    public const string FileName = "keys.json";

    /// <summary>Reads the file into <paramref name="map"/>; false with <paramref name="problem"/> when it is refused (a missing file is no problem).</summary>
    public static bool TryLoad(string path, KeyMap map, out string? problem)
    {
        problem = null;
        if (!File.Exists(path))
        {
            return true;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var loaded = new KeyMap();
            if (!TryRead(document.RootElement, loaded, out problem))
            {
                return false;
            }

            map.CopyFrom(loaded);
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    public static bool TrySave(string path, KeyMap map, out string? problem)
    {
        problem = null;
        // Sits beside the target, so the final move is a rename within one folder and not a copy
        // across drives.
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write))
            {
                // The writer buffers, so it is disposed before the stream is flushed to disk;
                // otherwise the end of the JSON could be missing. The stream in turn is closed
                // before the move.
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    writer.WriteStartObject("bindings");
                    foreach (var binding in map.Bindings)
                    {
                        if (!binding.Rebindable)
                        {
                            continue;
                        }

                        WriteRow(writer, KeyMap.RowName(binding, 1), binding.Positive);
                        if (binding.Kind == BindingKind.KeyAxis)
                        {
                            WriteRow(writer, KeyMap.RowName(binding, -1), binding.Negative);
                        }
                    }

                    writer.WriteEndObject();
                    writer.WriteEndObject();
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static void WriteRow(Utf8JsonWriter writer, string name, Control[] slots)
    {
        writer.WriteStartArray(name);
        // Every slot is written, empty ones too, because a key's place in the array is its slot
        // index.
        foreach (var control in slots)
        {
            writer.WriteStringValue(ControlNames.FileName(control));
        }

        writer.WriteEndArray();
    }

    private static bool TryRead(JsonElement root, KeyMap map, out string? problem)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("bindings", out var bindings) || bindings.ValueKind != JsonValueKind.Object)
        {
            problem = "it has no \"bindings\" object";
            return false;
        }

        var seen = new Dictionary<Control, string>();
        foreach (var row in bindings.EnumerateObject())
        {
            if (!TryFindRow(map, row.Name, out var binding, out var sign))
            {
                problem = $"there is no input named \"{row.Name}\"";
                return false;
            }

            // The length limit also keeps slots[i] below within bounds.
            if (row.Value.ValueKind != JsonValueKind.Array || row.Value.GetArrayLength() > KeyBinding.SlotCount)
            {
                problem = $"\"{row.Name}\" needs a list of at most {KeyBinding.SlotCount} keys";
                return false;
            }

            // These are the binding's own arrays, so writes land in the map. Clearing first drops
            // the defaults: a row given as ["Space"] gets Space in slot 0 and keeps no default key
            // in the next slot.
            var slots = binding.Slots(sign);
            Array.Clear(slots);
            var i = 0;
            foreach (var item in row.Value.EnumerateArray())
            {
                var text = item.ValueKind == JsonValueKind.String ? item.GetString()! : null;
                if (text == null)
                {
                    problem = $"\"{row.Name}\" holds something that is not a key name";
                    return false;
                }

                // A text of length zero still uses up its place, so in a list of two the second
                // key lands in slot 1 even when the first is blank.
                if (text.Length > 0)
                {
                    if (!ControlNames.TryParse(text, out var control))
                    {
                        problem = $"\"{text}\" (for \"{row.Name}\") is not a key, mouse button or wheel direction";
                        return false;
                    }

                    // The row is not compared, so a control repeated within one row is refused as
                    // well.
                    if (!seen.TryAdd(control, row.Name))
                    {
                        problem = $"{ControlNames.Shown(control)} is given to both \"{seen[control]}\" and \"{row.Name}\"";
                        return false;
                    }

                    slots[i] = control;
                }

                i++;
            }
        }

        // Rows the file leaves out keep their default keys; those must not clash with the file's either.
        foreach (var binding in map.Bindings)
        {
            if (!binding.Rebindable)
            {
                continue;
            }

            foreach (var sign in binding.Kind == BindingKind.KeyAxis ? s_bothSigns : s_positive)
            {
                var name = KeyMap.RowName(binding, sign);
                // Rows in the file have already entered their controls in seen; adding them again
                // would report each as clashing with itself.
                if (bindings.TryGetProperty(name, out _))
                {
                    continue;
                }

                foreach (var control in binding.Slots(sign))
                {
                    // If the file puts Jump on a key that an omitted row has by default, the add
                    // fails here and the file is refused. Empty slots are skipped, as many rows
                    // may have them.
                    if (!control.IsNone && !seen.TryAdd(control, name))
                    {
                        problem = $"{ControlNames.Shown(control)} is given to \"{seen[control]}\" but is the default key of \"{name}\"";
                        return false;
                    }
                }
            }
        }

        // The slots were written straight into the arrays, so mirrored rows still hold the default
        // keys until this copies the new ones over.
        map.Reassign();
        problem = null;
        return true;
    }

    /// <summary>
    /// A sign of 1 selects a binding's Positive slots and -1 its Negative ones.
    /// </summary>
    private static readonly int[] s_bothSigns = [1, -1];
    private static readonly int[] s_positive = [1];

    private static bool TryFindRow(KeyMap map, string name, out KeyBinding binding, out int sign)
    {
        foreach (var candidate in map.Bindings)
        {
            if (!candidate.Rebindable)
            {
                continue;
            }

            // Tries 1, then -1. RowName ignores the sign for anything but a key axis, so the
            // second pass is kept to axes. The name must match exactly, case included.
            for (var s = 1; s >= -1; s -= 2)
            {
                if ((s > 0 || candidate.Kind == BindingKind.KeyAxis) && KeyMap.RowName(candidate, s) == name)
                {
                    binding = candidate;
                    sign = s;
                    return true;
                }
            }
        }

        binding = null!;
        sign = 0;
        return false;
    }
}
