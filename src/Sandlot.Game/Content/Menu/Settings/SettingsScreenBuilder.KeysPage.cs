/*
 * Lays out the key-binding page of the settings panel and the overlay shown while a new key is
 * awaited. KeysPage creates the fixed parts and stores on the screen component those it works with
 * later: the list's content, the message, the prompt and KeyRow itself as a delegate. No row
 * exists after that; one appears when the delegate is called with a controls editor. KeyRow reads
 * key_rows, so KeysPage has to run first. Clicks on the slots come back to the component as Rebind
 * with a row index and a slot number.
 */
using System.Numerics;
using Sandlot.Engine.Gui;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.AppExtras;
using Sandlot.Game.Content.Menu.Kit;
using Sandlot.Game.Platform;

namespace Sandlot.Game.Content.Menu.Settings;
/// <summary>The "Keys" page: a row per input with two slots, the message line, reset, and the prompt.</summary>
public static partial class SettingsScreenBuilder
{
    /// <summary>
    /// Returns only the page. The prompt is a child of the panel instead, so it also covers the
    /// tabs and is not switched on and off with the page.
    /// </summary>
    private static SceneObject KeysPage(SceneObject panel, SettingsScreen screen)
    {
        var page = Page(panel, KeysPageName);
        var hint = MenuWidgets.Caption(page, "KeysHint", "Click a slot, then press the new key, mouse button or wheel. Escape cancels, Delete empties the slot.", TopLeft, new Vector2(30f, 0f), new Vector2(840f, 22f), 15f);
        hint.Rect!.Pivot = Vector2.Zero;
        var back = MenuWidgets.RoundPanel(page, "KeyListBack", new Engine.Mathematics.Color(0f, 0f, 0f, 0.25f), TopLeft, new Vector2(30f, 28f), new Vector2(840f, 380f), 8f);
        back.Rect!.Pivot = Vector2.Zero;
        var list = UiBuilder.ScrollList(back.SceneObject, "KeyList", spacing: 4f);
        list.Rect!.Stretch(8f, 8f, 8f, 8f);
        screen.key_rows = list.Content!.Transform;
        // Passed as a method group because the rows need an IControlsEditor, which is not at hand
        // while the page is being built.
        screen.build_key_row = KeyRow;

        screen.keys_message = MenuWidgets.Caption(page, "KeysMessage", string.Empty, TopLeft, new Vector2(30f, 416f), new Vector2(600f, 44f), 15f, TextAnchor.UpperLeft);
        screen.keys_message.Rect!.Pivot = Vector2.Zero;
        screen.keys_message.Wrap = true;
        screen.keys_message.Color = MenuStyle.Sun;
        var reset = Button(page, ResetKeysName, "Reset to defaults", MenuStyle.Secondary, new Vector2(650f, 416f), new Vector2(220f, 40f));
        reset.OnClick.AddListener(screen.ResetKeys);

        // Over the whole screen while a key is awaited, so a click there becomes the key and reaches nothing else.
        var veil = UiBuilder.Panel(panel, PromptName, new Engine.Mathematics.Color(0f, 0f, 0f, 0.6f));
        veil.Rect!.Stretch();
        veil.CornerRadius = 16f;
        var box = MenuWidgets.RoundPanel(veil.SceneObject, "PromptBox", MenuStyle.PanelRow, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 170f), 14f);
        box.Rect!.Pivot = new Vector2(0.5f, 0.5f);
        var heading = MenuWidgets.Caption(box.SceneObject, "PromptTitle", "New key", new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(520f, 34f), 24f, TextAnchor.MiddleCenter);
        heading.Color = MenuStyle.Text;
        heading.Bold = true;
        screen.prompt_text = MenuWidgets.Caption(box.SceneObject, "PromptText", string.Empty, new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(520f, 90f), 17f, TextAnchor.UpperCenter);
        screen.prompt_text.Wrap = true;
        screen.prompt_text.Color = MenuStyle.Text;
        screen.prompt = veil.SceneObject;
        // Starts hidden; the reference in screen.prompt is kept for showing it later.
        veil.SceneObject.SetActive(false);
        return page;
    }

    /// <summary>
    /// Builds the row for editor.Rows[row] and returns its slot texts in slot order. The index is
    /// baked into the click handlers, so rows must be rebuilt if the order of editor.Rows changes.
    /// </summary>
    private static (Text First, Text Second) KeyRow(SettingsScreen screen, IControlsEditor editor, int row)
    {
        var info = editor.Rows[row];
        var holder = UiBuilder.Panel(screen.key_rows!.SceneObject, "KeyRow " + info.Name, MenuStyle.PanelRow);
        holder.CornerRadius = 6f;
        holder.Rect!.SizeDelta = new Vector2(800f, 38f);
        var name = MenuWidgets.Caption(holder.SceneObject, "Name", info.Name, TopLeft, new Vector2(12f, 0f), new Vector2(170f, 38f), 16f);
        name.Rect!.Pivot = Vector2.Zero;
        name.Color = MenuStyle.Text;
        name.Bold = true;
        var meaning = MenuWidgets.Caption(holder.SceneObject, "Meaning", info.Meaning, TopLeft, new Vector2(186f, 0f), new Vector2(300f, 38f), 14f);
        meaning.Rect!.Pivot = Vector2.Zero;
        // Slots are 156 wide: the first ends at 494 + 156 = 650, leaving a gap of 10 before the
        // second at 660.
        var first = Slot(holder.SceneObject, screen, info.Name, row, 0, 494f);
        var second = Slot(holder.SceneObject, screen, info.Name, row, 1, 660f);
        return (first, second);
    }

    private static Text Slot(SceneObject row, SettingsScreen screen, string rowName, int index, int slot, float x)
    {
        var button = Button(row, SlotName(rowName, slot), "-", MenuStyle.Secondary, new Vector2(x, 3f), new Vector2(156f, 32f), 15f);
        button.OnClick.AddListener(() => screen.Rebind(index, slot));
        // Relies on the button's caption being a child named "Text"; under another name the lookup
        // would fail here, while the row is built.
        return button.SceneObject.Transform.FindChild("Text")!.SceneObject.GetComponent<Text>()!;
    }
}
