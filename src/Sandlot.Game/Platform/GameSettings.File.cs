using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Storage;

namespace Sandlot.Game.Platform;

/// <summary>
/// Reading and writing settings.json. Each field is read on its own through the generated metadata, so one
/// wrong-typed or out-of-range value falls back to its default with a warning naming it and the others hold;
/// an unknown key is reported with the nearest known name.
/// </summary>
public sealed partial class GameSettings
{
    private static JsonTypeInfo<GameSettings> TypeInfo => GameSettingsJsonContext.Default.GameSettings;

    /// <summary>The names the file may hold, as written.</summary>
    public static IEnumerable<string> FieldNames
    {
        get
        {
            foreach (var property in TypeInfo.Properties)
            {
                yield return property.Name;
            }
        }
    }

    public static GameSettings Load(string path, Log log)
    {
        BackgroundFileWriter.For(path).Flush();
        if (!File.Exists(path))
        {
            return new GameSettings();
        }

        try
        {
            using var document = JsonDocument.Parse(AtomicFile.WithoutByteOrderMark(File.ReadAllBytes(path)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the top level is not an object");
            }

            return Read(document.RootElement, path, log);
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Error($"The settings file \"{path}\" could not be read ({exception.Message}); the defaults are used");
            return new GameSettings();
        }
    }

    /// <summary>The settings in <paramref name="root"/>, field by field.</summary>
    public static GameSettings Read(JsonElement root, string path, Log log)
    {
        var settings = new GameSettings();
        var name = Path.GetFileName(path);
        foreach (var entry in root.EnumerateObject())
        {
            var field = FindField(entry.Name);
            if (field == null)
            {
                var nearest = NearestName.Find(entry.Name, FieldNames);
                log.Warning(nearest != null
                    ? $"{name}: unknown setting \"{entry.Name}\" is ignored; did you mean \"{nearest}\"?"
                    : $"{name}: unknown setting \"{entry.Name}\" is ignored");
                continue;
            }

            try
            {
                var value = entry.Value.ValueKind == JsonValueKind.Null
                    ? throw new JsonException("it is null")
                    : entry.Value.Deserialize(GameSettingsJsonContext.Default.GetTypeInfo(field.PropertyType)!);
                field.Set!(settings, value);
            }
            catch (Exception exception) when (exception is JsonException or InvalidOperationException or FormatException)
            {
                log.Warning($"{name}: \"{entry.Name}\" cannot be {Shorten(entry.Value)} ({Reason(exception)}); its default {DefaultText(field)} is used");
            }
        }

        settings.Repair(name, log);
        return settings;
    }

    /// <summary>Queues the file for writing off the frame loop (a temporary file, forced to disk, then renamed over the old one).</summary>
    public void Save(string path, Log log) => BackgroundFileWriter.For(path).Save(JsonSerializer.SerializeToUtf8Bytes(this, TypeInfo), log);

    /// <summary>Puts values the type allows but the game does not (a port of 0, a volume of 3) back in range, saying which.</summary>
    private void Repair(string name, Log log)
    {
        var defaults = new GameSettings();
        if (Port is < 1 or > 65535)
        {
            log.Warning($"{name}: \"port\" {Port} is not between 1 and 65535; {defaults.Port} is used");
            Port = defaults.Port;
        }

        if (!float.IsFinite(MouseSensitivity) || MouseSensitivity <= 0f)
        {
            log.Warning($"{name}: \"mouseSensitivity\" must be above 0; {defaults.MouseSensitivity} is used");
            MouseSensitivity = defaults.MouseSensitivity;
        }
        else if (MouseSensitivity is < MinSensitivity or > MaxSensitivity)
        {
            var clamped = Math.Clamp(MouseSensitivity, MinSensitivity, MaxSensitivity);
            log.Warning($"{name}: \"mouseSensitivity\" {Invariant(MouseSensitivity)} is outside {Invariant(MinSensitivity)} to {Invariant(MaxSensitivity)}; {Invariant(clamped)} is used");
            MouseSensitivity = clamped;
        }

        MasterVolume = Fraction(name, "masterVolume", MasterVolume, log);
        EffectsVolume = Fraction(name, "effectsVolume", EffectsVolume, log);
        MusicVolume = Fraction(name, "musicVolume", MusicVolume, log);
        if (FrameCap is < 0 or > 1000)
        {
            log.Warning($"{name}: \"frameCap\" {FrameCap} is not between 0 and 1000; {defaults.FrameCap} is used");
            FrameCap = defaults.FrameCap;
        }
    }

    private static float Fraction(string name, string field, float value, Log log)
    {
        if (value is >= 0f and <= 1f)
        {
            return value;
        }

        var clamped = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        log.Warning($"{name}: \"{field}\" {Invariant(value)} is not between 0 and 1; {Invariant(clamped)} is used");
        return clamped;
    }

    private static JsonPropertyInfo? FindField(string name)
    {
        foreach (var property in TypeInfo.Properties)
        {
            if (string.Equals(property.Name, name, StringComparison.Ordinal))
            {
                return property;
            }
        }

        return null;
    }

    private static string DefaultText(JsonPropertyInfo field)
    {
        var value = field.Get!(new GameSettings());
        return value is string text ? $"\"{text}\"" : value is bool flag ? (flag ? "true" : "false") : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null";
    }

    private static string Reason(Exception exception)
    {
        // The serializer's own text names a path and a .NET type; the first clause is what a player can act on.
        var message = exception.Message;
        var cut = message.IndexOf(". Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    private static string Shorten(JsonElement value)
    {
        var text = value.GetRawText();
        return text.Length > 40 ? text[..40] + "..." : text;
    }

    private static string Invariant(float value) => value.ToString(CultureInfo.InvariantCulture);
}
