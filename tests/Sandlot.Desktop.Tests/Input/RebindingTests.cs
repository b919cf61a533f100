/*
 * Exercises KeyMapEditor over a live KeyboardMouseSource: capturing a key, assigning one directly,
 * saving to the keys file and reading it back. Start builds a new world and editor each time, so
 * calling it again with the same path acts as a restart of the program. Bindings are addressed by
 * row name and slot, where slot 0 is the first key and slot 1 the second. Problems are reported
 * through the editor's Message, which is empty when a file was accepted.
 */
using Raylib_cs;
using Sandlot.Desktop.Backend.Input;
using Sandlot.Engine.Diagnostics;

namespace Sandlot.Desktop.Tests.Input;

/// <summary>Changing keys: a rebound key reaches its button, a key in use is refused with words, the keys file survives a restart and a bad one is refused.</summary>
public sealed class RebindingTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance keeps tests from reading each other's keys. The folder is
    /// not created here.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sandlot-keys-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Start adds its fixtures here so that Dispose can release them; tests must not dispose them
    /// too.
    /// </summary>
    private readonly List<DeviceFixture> _fixtures = [];

    private string KeysPath => Path.Combine(_folder, KeyMapFile.FileName);

    public void Dispose()
    {
        // The folder is removed even if disposing a fixture throws.
        try
        {
            foreach (var fixture in _fixtures)
            {
                fixture.Dispose();
            }
        }
        finally
        {
            // Tests that save nothing may never create the folder, and deleting a missing one
            // would throw.
            if (Directory.Exists(_folder))
            {
                Directory.Delete(_folder, recursive: true);
            }
        }
    }

    /// <summary>
    /// With a null path no keys file is named, for tests that only need the bindings in memory.
    /// </summary>
    private (DeviceFixture Fixture, KeyMapEditor Editor) Start(string? path = null)
    {
        var fixture = new DeviceFixture();
        _fixtures.Add(fixture);
        var editor = new KeyMapEditor(fixture.Source, path, fixture.World.Log);
        return (fixture, editor);
    }

    [Fact]
    public void A_captured_key_reaches_its_button_and_the_old_key_no_longer_does()
    {
        var (fixture, editor) = Start();
        var jump = editor.RowOf("Jump");
        var input = fixture.World.Input;

        editor.BeginCapture(jump, 0);
        Assert.Equal((jump, 0), editor.Capturing);
        Assert.Contains("Press a key", editor.Message, StringComparison.Ordinal);
        fixture.Hold(KeyboardKey.F5);
        // (-1, -1) means no slot is waiting for a key.
        Assert.Equal((-1, -1), editor.Capturing);
        Assert.Equal("F5", editor.SlotText(jump, 0));
        // The captured press itself does nothing; the key acts from its next press.
        Assert.False(input.GetButton("Jump"));
        // F5 has to come up before it can count as a new press.
        fixture.Let(KeyboardKey.F5);

        fixture.Hold(KeyboardKey.F5);
        Assert.True(input.GetButtonDown("Jump"));
        fixture.Let(KeyboardKey.F5);
        // The new key replaced the one in slot 0, so Space must now do nothing for Jump.
        fixture.Hold(KeyboardKey.Space);
        Assert.False(input.GetButton("Jump"));
    }

    [Fact]
    public void Escape_cancels_a_capture_without_pausing_and_delete_empties_the_slot()
    {
        var (fixture, editor) = Start();
        var jump = editor.RowOf("Jump");
        var input = fixture.World.Input;

        editor.BeginCapture(jump, 0);
        fixture.Hold(KeyboardKey.Escape);
        // Escape is normally the Pause key. The capture must swallow it both as a button and as a
        // raw key, or cancelling would also open the pause menu.
        Assert.False(input.GetButton("Pause"));
        Assert.False(input.GetKey(Engine.Input.Key.Escape));
        Assert.Equal("Space", editor.SlotText(jump, 0));
        fixture.Let(KeyboardKey.Escape);

        editor.BeginCapture(jump, 0);
        fixture.Hold(KeyboardKey.Delete);
        // Delete clears the slot and is not itself taken as the new key.
        Assert.Equal(string.Empty, editor.SlotText(jump, 0));
    }

    [Fact]
    public void A_key_in_use_is_refused_with_the_input_that_has_it()
    {
        var (_, editor) = Start();
        var jump = editor.RowOf("Jump");

        Assert.False(editor.Assign(jump, 0, KeyboardKey.W));

        // The message names the direction that owns the key, because each half of an axis has its
        // own row.
        Assert.Equal("W is already used by Vertical +. Change that one first, or pick another key.", editor.Message);
        Assert.Equal("Space", editor.SlotText(jump, 0));
    }

    [Fact]
    public void A_saved_key_survives_a_restart_and_reset_brings_the_defaults_back()
    {
        var (_, editor) = Start(KeysPath);
        // Assign also writes the file, as nothing else saves before the restart below.
        Assert.True(editor.Assign(editor.RowOf("Jump"), 1, KeyboardKey.F6));
        Assert.True(editor.Assign(editor.RowOf("Horizontal -"), 0, MouseButton.Side));
        // No temporary file may be left beside the keys file after a save.
        Assert.False(File.Exists(KeysPath + ".tmp"));

        var (restarted, again) = Start(KeysPath);
        Assert.Equal(string.Empty, again.Message);
        Assert.Equal("F6", again.SlotText(again.RowOf("Jump"), 1));
        Assert.Equal("mouse side", again.SlotText(again.RowOf("Horizontal -"), 0));
        restarted.Hold(KeyboardKey.F6);
        Assert.True(restarted.World.Input.GetButton("Jump"));

        // The reset must reach the file as well, which the third start proves by reading the
        // defaults.
        again.ResetToDefaults();
        var (_, reset) = Start(KeysPath);
        Assert.Equal(string.Empty, reset.SlotText(reset.RowOf("Jump"), 1));
        Assert.Equal("A", reset.SlotText(reset.RowOf("Horizontal -"), 0));
    }

    /// <summary>
    /// The last two rows are different conflicts. F5 is given twice inside the file, while W
    /// appears once but belongs by default to "Vertical +", a row the file does not mention.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "")]
    [InlineData("[1, 2]", "no \"bindings\" object")]
    [InlineData("{\"bindings\": 5}", "no \"bindings\" object")]
    [InlineData("{\"bindings\": {\"Nope\": [\"G\"]}}", "no input named \"Nope\"")]
    [InlineData("{\"bindings\": {\"Jump\": \"G\"}}", "a list of at most 2 keys")]
    [InlineData("{\"bindings\": {\"Jump\": [\"G\", \"H\", \"J\"]}}", "a list of at most 2 keys")]
    [InlineData("{\"bindings\": {\"Jump\": [\"NoSuchKey\"]}}", "not a key, mouse button or wheel direction")]
    [InlineData("{\"bindings\": {\"Jump\": [\"123\"]}}", "not a key, mouse button or wheel direction")]
    [InlineData("{\"bindings\": {\"Jump\": [7]}}", "not a key name")]
    [InlineData("{\"bindings\": {\"Jump\": [\"F5\"], \"Run\": [\"F5\"]}}", "given to both \"Jump\" and \"Run\"")]
    [InlineData("{\"bindings\": {\"Jump\": [\"W\"]}}", "the default key of \"Vertical +\"")]
    public void A_bad_keys_file_is_refused_with_a_message_and_the_defaults_stay(string content, string reason)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(KeysPath, content);
        using var fixture = new DeviceFixture();
        var log = new MemoryLogSink();
        // The sink is attached before the editor is built, because the constructor reads the file
        // and logs the warning.
        fixture.World.Log.AddSink(log);
        var editor = new KeyMapEditor(fixture.Source, KeysPath, fixture.World.Log);

        Assert.StartsWith($"The keys file \"{KeysPath}\" was refused (", editor.Message, StringComparison.Ordinal);
        Assert.Contains(reason, editor.Message, StringComparison.Ordinal);
        Assert.EndsWith("the default keys are used until you change one.", editor.Message, StringComparison.Ordinal);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message == editor.Message);
        // Nothing from a refused file is used, so Jump keeps its default key.
        Assert.Equal("Space", editor.SlotText(editor.RowOf("Jump"), 0));
        // The refused file is left as it was, so its owner can still correct it.
        Assert.Equal(content, File.ReadAllText(KeysPath));
    }

    [Fact]
    public void A_file_with_only_some_rows_keeps_the_defaults_of_the_others()
    {
        Directory.CreateDirectory(_folder);
        // An empty string is a valid empty slot, not an error. Jump gets J, HeliLeft is emptied,
        // and Reload is absent from the file and keeps R.
        File.WriteAllText(KeysPath, "{\"bindings\": {\"Jump\": [\"J\", \"\"], \"HeliLeft\": [\"\"]}}");
        var (_, editor) = Start(KeysPath);

        Assert.Equal(string.Empty, editor.Message);
        Assert.Equal("J", editor.SlotText(editor.RowOf("Jump"), 0));
        Assert.Equal("R", editor.SlotText(editor.RowOf("Reload"), 0));
    }
}
