/*
 * Runs the installed game up to its main menu and rebinds Jump on the settings page by clicking,
 * as a player would. The clicks go through World.Ui and the key press through the fake device, so
 * the menu, the KeyMapEditor and the input source are checked together. Each click is followed by
 * a step before the screen is read.
 */
using Raylib_cs;
using Sandlot.Desktop.Backend.Input;
using Sandlot.Engine.Ui;
using Sandlot.Game;
using Sandlot.Game.Content.Menu.Settings;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Platform;

namespace Sandlot.Desktop.Tests.Input;

/// <summary>The keys page of the real menu over the real key map: click a slot, press a key, and the key drives the button.</summary>
public class SettingsKeysPageTests
{
    [Fact]
    public void Clicking_a_slot_prompts_and_the_pressed_key_then_reaches_its_button()
    {
        using var fixture = new DeviceFixture();
        var world = fixture.World;
        var editor = new KeyMapEditor(fixture.Source, null, world.Log);
        // The keys page works through this editor, so it is handed over before the game is
        // installed.
        ControlsEditing.Use(world, editor);
        GameSetup.Install(world, adverts: new RecordingAdvertisingService());
        // Stops as soon as the main menu is active. The limit of 300 frames turns a menu that
        // never loads into a failed click below, not an endless loop.
        for (var i = 0; i < 300 && world.ActiveSceneName != SceneNames.MainMenu; i++)
        {
            fixture.Step();
        }

        fixture.Step(2);
        Assert.True(world.Ui.Click(SettingsScreenBuilder.OpenButtonName));
        Assert.True(world.Ui.Click(SettingsScreenBuilder.KeysTabName));
        fixture.Step();
        var slot = SettingsScreenBuilder.SlotName("Jump", 0);
        Assert.Equal("Space", SlotCaption(world, slot));

        Assert.True(world.Ui.Click(slot));
        fixture.Step();
        Assert.NotNull(world.Ui.Find(SettingsScreenBuilder.PromptName));
        Assert.Equal("...", SlotCaption(world, slot));
        fixture.Hold(KeyboardKey.F7);
        fixture.Step();

        Assert.Null(world.Ui.Find(SettingsScreenBuilder.PromptName));
        Assert.Equal("F7", SlotCaption(world, slot));
        Assert.Equal("Jump is now on F7.", world.Ui.FindElement<Text>("KeysMessage")!.Value);
        fixture.Let(KeyboardKey.F7);
        // The captured press does not act as Jump, so the key is let go and pressed again.
        fixture.Hold(KeyboardKey.F7);
        Assert.True(world.Input.GetButtonDown(InputNames.Jump));

        // Reset puts Space back.
        Assert.True(world.Ui.Click(SettingsScreenBuilder.ResetKeysName));
        fixture.Step();
        Assert.Equal("Space", SlotCaption(world, slot));
    }

    /// <summary>
    /// A slot without a "Text" child throws here, which fails the test.
    /// </summary>
    private static string SlotCaption(Engine.Scene.World world, string slot) =>
        world.Ui.Find(slot)!.Transform.FindChild("Text")!.SceneObject.GetComponent<Text>()!.Value;
}
