/*
 * Drives the Settings screen by clicking its buttons and checks what comes out: mixer output, the
 * saved file, the shown values and the menu around it. OpenSettings brings a player's menu up and
 * opens the screen, and Click presses a button several times while requiring each press to land.
 * Loudness plays a probe tone through the world's mixer, so volume is measured on real samples and
 * not just read from a property. Only the saving test writes to disk, in a folder unique to the
 * test instance that Dispose removes.
 */
using Sandlot.Engine.Audio;
using Sandlot.Engine.Input;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Content.Menu;
using Sandlot.Game.Content.Menu.Settings;
using Sandlot.Game.Platform;
using Sandlot.Game.Tests.Lobby;

namespace Sandlot.Game.Tests.AppExtras;

/// <summary>The Settings screen changes what the player hears and feels at once, and keeps it in the settings file.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sandlot-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Most tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private static World OpenSettings(LobbyHarness harness, GameSettings? settings = null)
    {
        var world = harness.AddPlayer("a");
        // Settings must be in place before the menu is stepped and the screen opened, so that the
        // screen works on this instance.
        if (settings != null)
        {
            GameSettings.Use(world, settings);
        }

        harness.Service.Step(2);
        Assert.True(world.Ui.Click(SettingsScreenBuilder.OpenButtonName));
        harness.Service.Step();
        return world;
    }

    private static void Click(World world, string name, int times)
    {
        for (var i = 0; i < times; i++)
        {
            Assert.True(world.Ui.Click(name));
        }
    }

    /// <summary>The loudest sample the mixer makes of a full-scale, non-spatial source.</summary>
    /// <summary>The gain a half-scale tone comes out at, once the buttons' clicks and the limiter's look-ahead have passed.</summary>
    private static float Loudness(World world, AudioChannel channel = AudioChannel.Effects)
    {
        // Mixes and discards 800 stereo frames, 0.1 s at 8000 Hz, so that earlier sounds are not
        // measured.
        world.Audio.Mix(new float[800 * 2], 8000);
        var source = new SceneObject(world, "Probe").AddComponent<AudioSource>();
        source.Channel = channel;
        // A blend of zero keeps distance and direction out of the result.
        source.SpatialBlend = 0f;
        source.Loop = true;
        // A constant 0.5 has no peaks or zero crossings, so any sample taken from it shows the
        // gain.
        source.Clip = new AudioClip("probe", Enumerable.Repeat(0.5f, 400).ToArray(), 8000, loopable: true);
        source.Play();
        var stereo = new float[200 * 2];
        world.Audio.Mix(stereo, 8000);
        source.Stop();
        // The last sample is read, when the limiter's delay has passed; 0.2 out of a 0.5 source
        // means a gain of 0.4.
        return stereo[^1] / 0.5f;
    }

    [Fact]
    public void Master_and_effects_volume_reach_the_mixer_and_what_it_plays()
    {
        using var harness = new LobbyHarness();
        var world = OpenSettings(harness);
        Assert.Equal(1f, Loudness(world), 4);

        // Each press moves a volume by a tenth: five bring master to 0.5, two bring effects to
        // 0.8, and the tone comes out at their product, 0.4.
        Click(world, "MasterVolumeDown", 5);
        Click(world, "EffectsVolumeDown", 2);

        Assert.Equal(0.5f, world.Audio.Mixer.MasterVolume, 4);
        Assert.Equal(0.8f, world.Audio.Mixer.EffectsVolume, 4);
        Assert.Equal(0.4f, Loudness(world), 4);
        Assert.Equal("50%", world.Ui.FindElement<Text>("MasterVolumeValue")!.Value);
        // Five more presses reach zero from 50%; the other three must leave it there and not go
        // negative.
        Click(world, "MasterVolumeDown", 8);
        Assert.Equal(0f, Loudness(world));
        Assert.Equal("0%", world.Ui.FindElement<Text>("MasterVolumeValue")!.Value);
    }

    [Fact]
    public void Music_volume_and_mute_reach_the_mixer_and_leave_the_other_volumes_alone()
    {
        using var harness = new LobbyHarness();
        var world = OpenSettings(harness);

        Click(world, "MusicVolumeDown", 3);
        Assert.Equal(0.7f, Loudness(world, AudioChannel.Music), 4);
        // The effects channel is measured again to show that the music volume does not touch it.
        Assert.Equal(1f, Loudness(world), 4);
        Assert.Equal("70%", world.Ui.FindElement<Text>("MusicVolumeValue")!.Value);

        Click(world, "Mute", 1);
        Assert.True(GameSettings.Of(world).Muted);
        Assert.Equal(0f, Loudness(world));
        Assert.Equal(0f, Loudness(world, AudioChannel.Music));
        Click(world, "Mute", 1);
        // Full loudness after the second press shows that muting kept the volumes instead of
        // zeroing them.
        Assert.Equal(1f, Loudness(world), 4);
    }

    [Fact]
    public void Every_change_is_saved_and_read_back_and_moves_the_version_the_program_applies()
    {
        using var harness = new LobbyHarness();
        var path = Path.Combine(_folder, "settings.json");
        var world = OpenSettings(harness, new GameSettings { FilePath = path });
        var settings = GameSettings.Of(world);
        // The version is read after the screen has opened, so only the clicks below are counted.
        var version = settings.Version;

        Click(world, "SensitivityUp", 3);
        Click(world, "InvertY", 1);
        Click(world, "HoldCrouch", 1);
        Click(world, "Vsync", 1);
        Click(world, "FrameCapUp", 2);
        Click(world, "FrameTime", 1);
        Click(world, "Fullscreen", 1);

        // One step per press: 3 + 1 + 1 + 1 + 2 + 1 + 1 = 10.
        Assert.Equal(version + 10, settings.Version);
        Assert.Equal("1.3", world.Ui.FindElement<Text>("SensitivityValue")!.Value);
        // Loading a second instance from the path proves that the values reached the file, not
        // just the object in memory.
        var loaded = GameSettings.Load(path, world.Log);
        Assert.Equal(1.3f, loaded.MouseSensitivity, 4);
        Assert.True(loaded.InvertMouseY);
        Assert.True(loaded.HoldToCrouch);
        // The neighbouring hold option was not clicked and must stay off.
        Assert.False(loaded.HoldToRun);
        Assert.False(loaded.Vsync);
        Assert.Equal(60, loaded.FrameCap);
        Assert.False(loaded.ShowFrameTime);
        Assert.True(loaded.Fullscreen);
        // No temporary file may be left beside the settings once saving is done.
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// The press counts overshoot the ends: sensitivity needs 9 presses from 1.0 down to 0.1 and 40
    /// up to 5.0.
    /// </summary>
    [Theory]
    [InlineData("SensitivityDown", 20, "0.1")]
    [InlineData("SensitivityUp", 60, "5.0")]
    [InlineData("FrameCapUp", 9, "240")]
    [InlineData("FrameCapDown", 3, "none")]
    public void Steppers_stop_at_their_ends(string button, int presses, string shown)
    {
        using var harness = new LobbyHarness();
        var world = OpenSettings(harness);

        Click(world, button, presses);

        // Cuts "Up" or "Down" off the button's name to find its label, so "FrameCapDown" becomes
        // "FrameCapValue".
        Assert.Equal(shown, world.Ui.FindElement<Text>(button[..^(button.EndsWith("Up", StringComparison.Ordinal) ? 2 : 4)] + "Value")!.Value);
    }

    [Fact]
    public void The_frame_time_counter_goes_blank_when_turned_off()
    {
        using var harness = new LobbyHarness();
        var world = OpenSettings(harness);
        Assert.True(world.Ui.Click(SettingsScreenBuilder.DoneButtonName));
        harness.Service.StepSeconds(1f);
        // The label must have text first, or the blank check below would prove nothing.
        Assert.NotEqual(string.Empty, world.Ui.FindElement<Text>(MainMenuScene.FpsLabelName)!.Value);

        GameSettings.Of(world).ShowFrameTime = false;
        harness.Service.StepSeconds(1f);

        Assert.Equal(string.Empty, world.Ui.FindElement<Text>(MainMenuScene.FpsLabelName)!.Value);
    }

    [Fact]
    public void Escape_closes_the_screen_and_brings_the_main_panel_back()
    {
        using var harness = new LobbyHarness();
        var world = OpenSettings(harness);
        // The main panel is hidden while the screen is open, so finding its button later shows
        // that it came back.
        Assert.Null(world.Ui.Find("MultiplayerButton"));

        world.Input.SetKey(Key.Escape, true);
        harness.Service.Step();
        world.Input.SetKey(Key.Escape, false);
        harness.Service.Step();

        Assert.Null(world.Ui.Find(SettingsScreenBuilder.PanelName));
        Assert.NotNull(world.Ui.Find("MultiplayerButton"));
    }

    [Fact]
    public void Without_a_desktop_key_map_the_keys_page_says_so()
    {
        using var harness = new LobbyHarness();
        var world = OpenSettings(harness);

        Assert.True(world.Ui.Click(SettingsScreenBuilder.KeysTabName));

        Assert.Contains("set by the desktop program", world.Ui.FindElement<Text>("KeysMessage")!.Value, StringComparison.Ordinal);
    }
}
