using System.Text.Json.Serialization;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Platform;

/// <summary>
/// The player's settings file (settings.json in the data folder): where the room service is, adverts, the
/// on-screen controls, the mouse, sound, the window, hold-or-toggle keys and the menu's external links. A missing file gives the defaults; an unreadable one is reported and
/// reported and replaced by the defaults on the next save; a single bad or unknown field is reported by name and
/// only that field falls back.
/// </summary>
public sealed partial class GameSettings
{
    public NetworkHostingMode Hosting { get; set; } = NetworkHostingMode.Embedded;

    public string Address { get; set; } = NetworkSettings.Loopback;

    public int Port { get; set; } = new NetworkSettings().Port;

    public bool Adverts { get; set; } = true;

    /// <summary>The phone-style on-screen controls; on the desktop the keyboard and mouse play, so they start hidden.</summary>
    public bool ShowTouchControls { get; set; }

    public const float MinSensitivity = 0.1f;
    public const float MaxSensitivity = 5f;

    /// <summary>Multiplies the look speed of the mouse; 1 is the game's own speed.</summary>
    public float MouseSensitivity { get; set; } = 1f;

    /// <summary>Moving the mouse up looks down.</summary>
    public bool InvertMouseY { get; set; }

    /// <summary>0..1, every sound.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>0..1, every sound that is not music, on top of the master volume.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>0..1, the car radio and any other music, on top of the master volume.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>Silences every sound without losing the volumes.</summary>
    public bool Muted { get; set; }

    public bool Fullscreen { get; set; }

    public bool Vsync { get; set; } = true;

    /// <summary>Most frames drawn per second; 0 draws as fast as the screen (or the machine) allows.</summary>
    public int FrameCap { get; set; }

    /// <summary>The frame-time counter in the menu's and the match's top corner.</summary>
    public bool ShowFrameTime { get; set; } = true;

    /// <summary>Crouch only while its key is held (false: each press switches crouching on or off).</summary>
    public bool HoldToCrouch { get; set; }

    /// <summary>Run only while its key is held.</summary>
    public bool HoldToRun { get; set; }

    /// <summary>Aim only while its key or button is held.</summary>
    public bool HoldToAim { get; set; }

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

    public static void Use(World world, GameSettings settings)
    {
        s_current.Set(world, settings);
        settings.ApplySound(world);
    }

    /// <summary>Where <see cref="Changed"/> writes; null keeps the settings in memory only (tests, or a second copy on one data folder).</summary>
    [JsonIgnore]
    public string? FilePath { get; set; }

    /// <summary>Grows by one on every change made through the game, so the program can apply window settings when it moves.</summary>
    [JsonIgnore]
    public int Version { get; private set; }

    /// <summary>Marks a change made in the game: the sound takes it at once, the program applies the rest, and the file is written when there is one.</summary>
    public void Changed(World world)
    {
        Version++;
        ApplySound(world);
        if (FilePath != null)
        {
            Save(FilePath, world.Log);
        }
    }

    /// <summary>Sets the mixer's volumes and mute from these settings.</summary>
    public void ApplySound(World world)
    {
        world.Audio.Mixer.MasterVolume = MasterVolume;
        world.Audio.Mixer.EffectsVolume = EffectsVolume;
        world.Audio.Mixer.MusicVolume = MusicVolume;
        world.Audio.Mixer.Muted = Muted;
    }

    public NetworkSettings ToNetworkSettings() => new() { Hosting = Hosting, Address = Address, Port = Port };
}
