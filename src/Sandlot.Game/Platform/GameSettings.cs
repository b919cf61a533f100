using System.Text.Json;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Platform;

/// <summary>
/// The player's settings file (settings.json in the data folder): where the room service is, adverts, the
/// on-screen controls, the mouse and the menu's external links. A missing file gives the defaults; an unreadable one is reported and
/// replaced by the defaults on the next save.
/// </summary>
public sealed class GameSettings
{
    public NetworkHostingMode Hosting { get; set; } = NetworkHostingMode.Embedded;

    public string Address { get; set; } = NetworkSettings.Loopback;

    public int Port { get; set; } = new NetworkSettings().Port;

    public bool Adverts { get; set; } = true;

    /// <summary>The phone-style on-screen controls; on the desktop the keyboard and mouse play, so they start hidden.</summary>
    public bool ShowTouchControls { get; set; }

    public float MouseSensitivity { get; set; } = 1f;

    /// <summary>The maker's social page, behind the menu's first link button.</summary>
    public string MakerPageUrl { get; set; } = "https://example.com/sandlot/maker";

    /// <summary>The store pages of two other titles, behind the second and third link buttons.</summary>
    public string FirstTitleUrl { get; set; } = "https://example.com/sandlot/store/title-one";

    public string SecondTitleUrl { get; set; } = "https://example.com/sandlot/store/title-two";

    /// <summary>The store page the menu's cross-promotion banner opens.</summary>
    public string CrossPromotionUrl { get; set; } = "https://example.com/sandlot/store/featured";

    private static readonly WorldLocal<GameSettings?> s_current = new(null);

    /// <summary>The settings this world runs with; the defaults until the program hands over the loaded file.</summary>
    public static GameSettings Of(World world)
    {
        var settings = s_current.Get(world);
        if (settings == null)
        {
            settings = new GameSettings();
            s_current.Set(world, settings);
        }

        return settings;
    }

    public static void Use(World world, GameSettings settings) => s_current.Set(world, settings);

    public NetworkSettings ToNetworkSettings() => new() { Hosting = Hosting, Address = Address, Port = Port };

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
                settings.MouseSensitivity = sensitivity;
            }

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

    private static string ReadString(JsonElement root, string name, string fallback) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : fallback;
}
