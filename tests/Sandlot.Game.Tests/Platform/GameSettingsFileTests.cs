/*
 * Writes settings files by hand or through Save, loads them back, and checks both the values and
 * what was logged. Each test gets its own instance from xUnit, and so its own temporary folder,
 * log and sink, which lets the tests count log entries exactly. Save writes in the background, so
 * tests that read its output flush the writer first.
 */
using System.Text;
using Sandlot.Engine.Diagnostics;
using Sandlot.Engine.Networking;
using Sandlot.Game.Platform;

namespace Sandlot.Game.Tests.Platform;

public sealed class GameSettingsFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("sandlot-settings-").FullName;
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log = new();

    /// <summary>
    /// The sink must be attached before a test loads anything, since the tests judge the outcome by
    /// the entries it collects.
    /// </summary>
    public GameSettingsFileTests() => _log.AddSink(_sink);

    private string FilePath => Path.Combine(_folder, "settings.json");

    /// <summary>
    /// Recursive, because the folder still holds the settings file when the test ends.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Each file holds one bad field next to good ones: the bad one falls back, is named, and the rest hold.</summary>
    [Theory]
    [InlineData("""{"hosting":"7","port":7001}""", "hosting")]
    [InlineData("""{"hosting":"HostLan, Join","port":7001}""", "hosting")]
    [InlineData("""{"hosting":2,"port":7001}""", "hosting")]
    [InlineData("""{"vsync":"yes","port":7001}""", "vsync")]
    [InlineData("""{"port":"seven","vsync":false}""", "port")]
    [InlineData("""{"port":70000,"vsync":false}""", "port")]
    [InlineData("""{"port":0,"vsync":false}""", "port")]
    [InlineData("""{"frameCap":-1,"port":7001}""", "frameCap")]
    [InlineData("""{"frameCap":1.5,"port":7001}""", "frameCap")]
    [InlineData("""{"address":null,"port":7001}""", "address")]
    [InlineData("""{"address":12,"port":7001}""", "address")]
    [InlineData("""{"mouseSensitivity":-2,"port":7001}""", "mouseSensitivity")]
    [InlineData("""{"masterVolume":[1],"port":7001}""", "masterVolume")]
    public void A_bad_field_falls_back_alone_with_a_warning_naming_it(string json, string field)
    {
        File.WriteAllText(FilePath, json);
        var defaults = new GameSettings();

        var settings = GameSettings.Load(FilePath, _log);

        // Single fails on no warning and also on a second one, so the good field beside the bad
        // one must load without complaint.
        var warning = Assert.Single(_sink.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // The quotes make the whole field name match, not just part of a longer word.
        Assert.Contains($"\"{field}\"", warning.Message, StringComparison.Ordinal);
        // No row gives these five fields a usable value, so they must equal the defaults whichever
        // field is bad.
        Assert.Equal(defaults.Hosting, settings.Hosting);
        Assert.Equal(defaults.Address, settings.Address);
        Assert.Equal(defaults.FrameCap, settings.FrameCap);
        Assert.Equal(defaults.MouseSensitivity, settings.MouseSensitivity);
        Assert.Equal(defaults.MasterVolume, settings.MasterVolume);
        // Rows with a bad port carry vsync as their good field; the others carry port 7001. The
        // branch checks that this neighbour was still read.
        if (field == "port")
        {
            Assert.Equal(defaults.Port, settings.Port);
            Assert.False(settings.Vsync);
        }
        else
        {
            Assert.Equal(7001, settings.Port);
        }
    }

    [Theory]
    [InlineData("hostng", "hosting")]
    [InlineData("mouseSensitivty", "mouseSensitivity")]
    [InlineData("FULLSCREEN", "fullscreen")]
    public void An_unknown_key_is_warned_with_the_nearest_known_name(string key, string nearest)
    {
        // With two dollar signs only double braces interpolate, so hostng gives
        // {"hostng":true,"invertMouseY":true}.
        File.WriteAllText(FilePath, $$"""{"{{key}}":true,"invertMouseY":true}""");

        var settings = GameSettings.Load(FilePath, _log);

        // The known key after the unknown one must still be applied, so an unknown key does not
        // reject the file.
        Assert.True(settings.InvertMouseY);
        var warning = Assert.Single(_sink.Entries);
        Assert.Contains($"\"{key}\"", warning.Message, StringComparison.Ordinal);
        // The FULLSCREEN row shows that keys are matched by case: it counts as unknown, yet its
        // lower-case form is suggested.
        Assert.Contains($"did you mean \"{nearest}\"", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_key_like_nothing_known_is_warned_without_a_guess()
    {
        File.WriteAllText(FilePath, """{"zzzzzzzzzzzz":1}""");

        GameSettings.Load(FilePath, _log);

        // The key still has to be reported once; only the suggestion is left out when no known
        // name is close.
        var warning = Assert.Single(_sink.Entries);
        Assert.DoesNotContain("did you mean", warning.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void A_file_that_is_not_an_object_gives_the_defaults_with_an_error(string content)
    {
        File.WriteAllText(FilePath, content);

        var settings = GameSettings.Load(FilePath, _log);

        Assert.Equal(new GameSettings().Port, settings.Port);
        // An unusable file is logged as an error, where a single bad field is only a warning, and
        // Load returns instead of throwing.
        Assert.Equal(LogLevel.Error, Assert.Single(_sink.Entries).Level);
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_reads_and_every_field_survives_a_round_trip()
    {
        var written = new GameSettings
        {
            Hosting = NetworkHostingMode.Join,
            Address = "10.0.0.5",
            Port = 7100,
            MouseSensitivity = 2.5f,
            InvertMouseY = true,
            MasterVolume = 0.25f,
            EffectsVolume = 0.5f,
            Fullscreen = true,
            Vsync = false,
            FrameCap = 144,
            HoldToCrouch = true,
            HoldToRun = true,
            HoldToAim = true,
        };
        written.Save(FilePath, _log);
        // The file must be flushed before it is read, or the text may not be on disk yet.
        var text = File.ReadAllText(Flushed(FilePath));
        // Writes the same text back with a byte order mark in front, so the load below meets both
        // the mark and Save's own format.
        File.WriteAllText(FilePath, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var loaded = GameSettings.Load(FilePath, _log);

        // Hosting must be saved by name, since Load refuses a number there, as the row with
        // hosting 2 shows.
        Assert.Contains("\"hosting\": \"Join\"", text, StringComparison.Ordinal);
        Assert.Equal(written.Hosting, loaded.Hosting);
        Assert.Equal(written.Address, loaded.Address);
        Assert.Equal(written.Port, loaded.Port);
        Assert.Equal(written.MouseSensitivity, loaded.MouseSensitivity);
        Assert.Equal(written.InvertMouseY, loaded.InvertMouseY);
        Assert.Equal(written.MasterVolume, loaded.MasterVolume);
        Assert.Equal(written.EffectsVolume, loaded.EffectsVolume);
        Assert.Equal(written.Fullscreen, loaded.Fullscreen);
        Assert.Equal(written.Vsync, loaded.Vsync);
        Assert.Equal(written.FrameCap, loaded.FrameCap);
        Assert.Equal((written.HoldToCrouch, written.HoldToRun, written.HoldToAim), (loaded.HoldToCrouch, loaded.HoldToRun, loaded.HoldToAim));
        // Save and Load share this log, so an entry from either one fails the test.
        Assert.Empty(_sink.Entries);
    }

    [Fact]
    public void The_file_holds_no_program_state()
    {
        // FilePath is given a value, so the check below does not pass merely because the property
        // was unset.
        new GameSettings { FilePath = "somewhere" }.Save(FilePath, _log);

        var text = File.ReadAllText(Flushed(FilePath));

        Assert.DoesNotContain("filePath", text, StringComparison.OrdinalIgnoreCase);
        // The quotes limit this to a whole key or value, while filePath above is refused anywhere
        // in the text.
        Assert.DoesNotContain("\"version\"", text, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Waits for the pending background write to the path, then returns the path so that the call
    /// can sit inside the read.
    /// </summary>
    private static string Flushed(string path)
    {
        Engine.Storage.BackgroundFileWriter.For(path).Flush();
        return path;
    }
}
