using System.Text.Json;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Networking;

namespace Sandlot.Game.Platform;

/// <summary>Reading and writing settings.json: a field that is missing or out of range keeps its default.</summary>
public sealed partial class GameSettings
{
    public static GameSettings Load(string path, Log log)
    {
        if (!File.Exists(path))
        {
            return new GameSettings();
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = document.RootElement;
            var settings = new GameSettings();
            if (root.TryGetProperty("hosting", out var hosting) && Enum.TryParse<NetworkHostingMode>(hosting.GetString(), ignoreCase: true, out var mode))
            {
                settings.Hosting = mode;
            }

            if (root.TryGetProperty("address", out var address) && address.ValueKind == JsonValueKind.String)
            {
                settings.Address = address.GetString()!;
            }

            if (root.TryGetProperty("port", out var port) && port.TryGetInt32(out var portNumber) && portNumber is > 0 and < 65536)
            {
                settings.Port = portNumber;
            }

            if (root.TryGetProperty("adverts", out var adverts) && adverts.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                settings.Adverts = adverts.GetBoolean();
            }

            if (root.TryGetProperty("showTouchControls", out var touch) && touch.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                settings.ShowTouchControls = touch.GetBoolean();
            }

            if (root.TryGetProperty("mouseSensitivity", out var mouse) && mouse.TryGetSingle(out var sensitivity) && float.IsFinite(sensitivity) && sensitivity > 0f)
            {
                settings.MouseSensitivity = Math.Clamp(sensitivity, MinSensitivity, MaxSensitivity);
            }

            settings.InvertMouseY = ReadBool(root, "invertMouseY", settings.InvertMouseY);
            settings.MasterVolume = ReadFraction(root, "masterVolume", settings.MasterVolume);
            settings.EffectsVolume = ReadFraction(root, "effectsVolume", settings.EffectsVolume);
            settings.Fullscreen = ReadBool(root, "fullscreen", settings.Fullscreen);
            settings.Vsync = ReadBool(root, "vsync", settings.Vsync);
            if (root.TryGetProperty("frameCap", out var cap) && cap.TryGetInt32(out var capValue) && capValue is >= 0 and <= 1000)
            {
                settings.FrameCap = capValue;
            }

            settings.ShowFrameTime = ReadBool(root, "showFrameTime", settings.ShowFrameTime);
            settings.HoldToCrouch = ReadBool(root, "holdToCrouch", settings.HoldToCrouch);
            settings.HoldToRun = ReadBool(root, "holdToRun", settings.HoldToRun);
            settings.HoldToAim = ReadBool(root, "holdToAim", settings.HoldToAim);
            settings.MakerPageUrl = ReadString(root, "makerPageUrl", settings.MakerPageUrl);
            settings.FirstTitleUrl = ReadString(root, "firstTitleUrl", settings.FirstTitleUrl);
            settings.SecondTitleUrl = ReadString(root, "secondTitleUrl", settings.SecondTitleUrl);
            settings.CrossPromotionUrl = ReadString(root, "crossPromotionUrl", settings.CrossPromotionUrl);
            return settings;
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Error($"The settings file \"{path}\" could not be read ({exception.Message}); the defaults are used");
            return new GameSettings();
        }
    }

    /// <summary>Writes the file through a temporary one, so a crash never leaves half a file.</summary>
    public void Save(string path, Log log)
    {
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    writer.WriteString("hosting", Hosting.ToString());
                    writer.WriteString("address", Address);
                    writer.WriteNumber("port", Port);
                    writer.WriteBoolean("adverts", Adverts);
                    writer.WriteBoolean("showTouchControls", ShowTouchControls);
                    writer.WriteNumber("mouseSensitivity", MouseSensitivity);
                    writer.WriteBoolean("invertMouseY", InvertMouseY);
                    writer.WriteNumber("masterVolume", MasterVolume);
                    writer.WriteNumber("effectsVolume", EffectsVolume);
                    writer.WriteBoolean("fullscreen", Fullscreen);
                    writer.WriteBoolean("vsync", Vsync);
                    writer.WriteNumber("frameCap", FrameCap);
                    writer.WriteBoolean("showFrameTime", ShowFrameTime);
                    writer.WriteBoolean("holdToCrouch", HoldToCrouch);
                    writer.WriteBoolean("holdToRun", HoldToRun);
                    writer.WriteBoolean("holdToAim", HoldToAim);
                    writer.WriteString("makerPageUrl", MakerPageUrl);
                    writer.WriteString("firstTitleUrl", FirstTitleUrl);
                    writer.WriteString("secondTitleUrl", SecondTitleUrl);
                    writer.WriteString("crossPromotionUrl", CrossPromotionUrl);
                    writer.WriteEndObject();
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            log.Error($"The settings file \"{path}\" could not be written: {exception.Message}");
        }
    }

    private static bool ReadBool(JsonElement root, string name, bool fallback) =>
        root.TryGetProperty(name, out var value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : fallback;

    private static float ReadFraction(JsonElement root, string name, float fallback) =>
        root.TryGetProperty(name, out var value) && value.TryGetSingle(out var number) && float.IsFinite(number) ? Math.Clamp(number, 0f, 1f) : fallback;

    private static string ReadString(JsonElement root, string name, string fallback) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : fallback;
}
