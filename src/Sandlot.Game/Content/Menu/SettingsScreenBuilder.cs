/*
 * Builds the whole settings screen in code and ties its controls to a SettingsScreen component.
 * Build makes the panel, the component and the tabs, then lets GamePage and KeysPage fill one page
 * each. On the game page, Stepper and Switch pair each control with small functions over
 * GameSettings: one reads the value for display, another changes it through screen.Change. The
 * graphics quality choice goes through its own GraphicSettings component instead. The keys page
 * gets its rows later, when the component calls the KeyRow delegate stored on it.
 */
using System.Globalization;
using System.Numerics;
using Sandlot.Engine.Gui;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.AppExtras;
using Sandlot.Game.Platform;

namespace Sandlot.Game.Content.Menu;

/// <summary>
/// Builds the Settings screen (the same in the menu and in the pause panel): a "Game" page of mouse, sound,
/// window and hold-or-toggle settings and a "Keys" page listing every rebindable input with two slots each.
/// </summary>
public static class SettingsScreenBuilder
{
    public const string PanelName = "SettingsScreen";
    public const string OpenButtonName = "SettingsButton";
    public const string DoneButtonName = "SettingsDone";
    public const string GameTabName = "SettingsGameTab";
    public const string KeysTabName = "SettingsKeysTab";
    public const string KeysPageName = "KeysPage";
    public const string PromptName = "KeyPrompt";
    public const string ResetKeysName = "ResetKeys";
    public const string QualityDropdownName = "SettingsQuality";
    /// <summary>
    /// Page and the Done button derive from this size; columns, rows and the key list are fixed
    /// numbers that have to be checked by hand if it changes.
    /// </summary>
    public static readonly Vector2 Size = new(900f, 600f);

    /// <summary>
    /// The choices NextCap walks through, in rising order so that "+" raises the cap. 0 stands for
    /// no cap and is shown as "none".
    /// </summary>
    private static readonly int[] s_frameCaps = [0, 30, 60, 120, 144, 240];
    /// <summary>
    /// Used as anchor and as pivot, which makes each position an offset from the parent's top-left
    /// corner, y downwards.
    /// </summary>
    private static readonly Vector2 TopLeft = Vector2.Zero;

    /// <summary>The name of a slot button: "KeySlot Jump 1", "KeySlot Horizontal - 2".</summary>
    public static string SlotName(string row, int slot) => $"KeySlot {row} {slot + 1}";

    /// <summary>Builds the hidden screen under <paramref name="parent"/>, centred on it, with its component on <paramref name="owner"/> (an object that stays active).</summary>
    public static SettingsScreen Build(SceneObject parent, SceneObject owner)
    {
        var panelImage = MenuWidgets.RoundPanel(parent, PanelName, new Engine.Mathematics.Color(0.08f, 0.09f, 0.13f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, Size, 16f);
        panelImage.Rect!.Pivot = new Vector2(0.5f, 0.5f);
        var panel = panelImage.SceneObject;
        // Lives on the owner, which stays active while the panel is hidden. It has to exist before
        // the pages are built, because they write to its fields and register values with it.
        var screen = owner.AddComponent<SettingsScreen>();
        screen.panel = panel;

        var title = MenuWidgets.Caption(panel, "SettingsTitle", "Settings", TopLeft, new Vector2(30f, 18f), new Vector2(200f, 40f), 28f);
        title.Rect!.Pivot = Vector2.Zero;
        title.Color = MenuStyle.Text;
        title.Bold = true;
        var gameTab = Button(panel, GameTabName, "Game", MenuStyle.Secondary, new Vector2(260f, 20f), new Vector2(140f, 38f));
        var keysTab = Button(panel, KeysTabName, "Keys", MenuStyle.Secondary, new Vector2(412f, 20f), new Vector2(140f, 38f));
        // Right edge at 900 - 150 + 120 = 870, which leaves the same margin of 30 as on the
        // title's side.
        var done = Button(panel, DoneButtonName, "Done", MenuStyle.Accent, new Vector2(Size.X - 150f, 20f), new Vector2(120f, 38f));
        gameTab.OnClick.AddListener(() => screen.ShowPage(0));
        keysTab.OnClick.AddListener(() => screen.ShowPage(1));
        done.OnClick.AddListener(screen.Close);

        screen.game_page = GamePage(panel, screen);
        screen.keys_page = KeysPage(panel, screen);
        // Matches ShowPage(0), the game tab: just one of the two pages is active when the panel is
        // first shown.
        screen.keys_page.SetActive(false);
        panel.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Two columns of rows, each with its own running offset. A row is 48 high, and a heading is
    /// followed by 34 before its first row.
    /// </summary>
    private static SceneObject GamePage(SceneObject panel, SettingsScreen screen)
    {
        var page = Page(panel, "GamePage");
        var y = 0f;
        Heading(page, "Mouse and keys", 30f, y);
        y += 34f;
        // Formatted with the invariant culture, so the decimal sign is a point on any system. The
        // step is rounded to one decimal, which keeps repeated additions of 0.1 from drifting, and
        // is clamped last: 1.0 with "+" gives 11 / 10 = 1.1.
        Stepper(page, screen, "Sensitivity", "Mouse sensitivity", 30f, y, s => s.MouseSensitivity.ToString("0.0", CultureInfo.InvariantCulture),
            (s, d) => s.MouseSensitivity = Math.Clamp(MathF.Round((s.MouseSensitivity + (0.1f * d)) * 10f) / 10f, GameSettings.MinSensitivity, GameSettings.MaxSensitivity));
        // y moves on inside the argument, before the row is placed: from 34 this row lands at 82
        // and the next ones at 130, 178 and 226.
        Switch(page, screen, "InvertY", "Invert mouse Y", 30f, y += 48f, s => s.InvertMouseY, (s, v) => s.InvertMouseY = v);
        Switch(page, screen, "HoldCrouch", "Crouch: hold the key", 30f, y += 48f, s => s.HoldToCrouch, (s, v) => s.HoldToCrouch = v);
        Switch(page, screen, "HoldRun", "Run: hold the key", 30f, y += 48f, s => s.HoldToRun, (s, v) => s.HoldToRun = v);
        Switch(page, screen, "HoldAim", "Aim: hold the button", 30f, y += 48f, s => s.HoldToAim, (s, v) => s.HoldToAim = v);
        y += 62f;
        Heading(page, "Sound", 30f, y);
        y += 34f;
        Stepper(page, screen, "MasterVolume", "Master volume", 30f, y, s => Percent(s.MasterVolume), (s, d) => s.MasterVolume = Step(s.MasterVolume, d));
        // Last row of the column, so the offset is added here without moving y: 322 + 48 = 370,
        // well within the page height of 500.
        Stepper(page, screen, "EffectsVolume", "Effects volume", 30f, y + 48f, s => Percent(s.EffectsVolume), (s, d) => s.EffectsVolume = Step(s.EffectsVolume, d));

        // The left column runs from 30 to 430, so this one starts after a gap of 40 and ends at
        // 870.
        const float right = 470f;
        var ry = 0f;
        Heading(page, "Screen", right, ry);
        ry += 34f;
        Switch(page, screen, "Fullscreen", "Fullscreen (F11)", right, ry, s => s.Fullscreen, (s, v) => s.Fullscreen = v);
        Switch(page, screen, "Vsync", "Vertical sync", right, ry += 48f, s => s.Vsync, (s, v) => s.Vsync = v);
        Stepper(page, screen, "FrameCap", "Frame cap", right, ry += 48f, s => s.FrameCap == 0 ? "none" : s.FrameCap.ToString(CultureInfo.InvariantCulture), (s, d) => s.FrameCap = NextCap(s.FrameCap, d));
        Switch(page, screen, "FrameTime", "Frame-time counter", right, ry += 48f, s => s.ShowFrameTime, (s, v) => s.ShowFrameTime = v);
        // ry is advanced here to 226, and the drop-down and the note below reuse that value; keep
        // this line ahead of them.
        Label(page, "QualityLabel", "Graphics quality", right, ry += 48f);
        // Created without options and at zero; Place then puts it in the control column, 200 to
        // the right of the label.
        var quality = MenuWidgets.Choice(page, QualityDropdownName, [], Vector2.Zero, new Vector2(200f, 36f));
        quality.Rect!.Place(TopLeft, TopLeft, new Vector2(right + 200f, ry), new Vector2(200f, 36f));
        var settings = quality.SceneObject.AddComponent<GraphicSettings>();
        // Set before the listener is added, so SetQuality does not run from here without its
        // drop-down.
        settings.dropDown = quality;
        // The new index is ignored and SetQuality takes no argument. This setting does not pass
        // through screen.Change as the steppers and switches do.
        quality.OnValueChanged.AddListener(_ => settings.SetQuality());
        var note = MenuWidgets.Caption(page, "SavedNote", "Every change is applied and saved at once.", TopLeft, new Vector2(right, ry + 60f), new Vector2(400f, 24f), 14f);
        note.Rect!.Pivot = Vector2.Zero;
        return page;
    }

    /// <summary>
    /// Builds the fixed parts of the page and hands the changing ones to the component. The list is
    /// left empty, and the prompt goes under the panel, not under the returned page, so that it
    /// covers the tabs as well.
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
        // KeyRow parents its rows to this content transform, which is what makes them part of the
        // scrolled list.
        screen.key_rows = list.Content!.Transform;
        // A delegate, because rows depend on an IControlsEditor that is supplied only when they
        // are built.
        screen.build_key_row = KeyRow;

        // Below the list, which ends at 28 + 380 = 408. Two lines fit, and the width of 600 stops
        // at 630, short of the reset button at 650.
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
        // Hidden until a key is awaited; left active, it would cover the panel from the start.
        veil.SceneObject.SetActive(false);
        return page;
    }

    /// <summary>
    /// Makes one list row and returns the two slot texts, first slot first, so the caller can write
    /// the bound keys into them. row must be a valid index into editor.Rows and is kept by the
    /// click handlers, so it must still mean the same input when a slot is clicked.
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
        var first = Slot(holder.SceneObject, screen, info.Name, row, 0, 494f);
        var second = Slot(holder.SceneObject, screen, info.Name, row, 1, 660f);
        return (first, second);
    }

    /// <summary>
    /// Adds one slot button and returns its caption text, which shows "-" until something else is
    /// written. The slot number counts from 0 here, while SlotName puts it in the object's name
    /// counting from 1.
    /// </summary>
    private static Text Slot(SceneObject row, SettingsScreen screen, string rowName, int index, int slot, float x)
    {
        var button = Button(row, SlotName(rowName, slot), "-", MenuStyle.Secondary, new Vector2(x, 3f), new Vector2(156f, 32f), 15f);
        // index and slot are parameters of this call, so each button captures its own pair.
        button.OnClick.AddListener(() => screen.Rebind(index, slot));
        // Depends on the button having a child named "Text" that carries a Text component;
        // otherwise building the row fails here.
        return button.SceneObject.Transform.FindChild("Text")!.SceneObject.GetComponent<Text>()!;
    }

    private static SceneObject Page(SceneObject panel, string name)
    {
        var page = UiBuilder.Element(panel, name);
        // Leaves 80 for the title bar and 20 at the bottom: 80 + 500 = 580 of 600.
        page.Place(TopLeft, TopLeft, new Vector2(0f, 80f), new Vector2(Size.X, Size.Y - 100f));
        page.Pivot = Vector2.Zero;
        return page.SceneObject;
    }

    private static void Heading(SceneObject page, string text, float x, float y)
    {
        var heading = MenuWidgets.Caption(page, "Heading " + text, text, TopLeft, new Vector2(x, y), new Vector2(400f, 28f), 19f);
        heading.Rect!.Pivot = Vector2.Zero;
        heading.Color = MenuStyle.Sun;
        heading.Bold = true;
    }

    /// <summary>
    /// The width of 196 keeps a caption clear of the control, which starts 200 to the right of x.
    /// </summary>
    private static Text Label(SceneObject page, string name, string text, float x, float y)
    {
        var label = MenuWidgets.Caption(page, name, text, TopLeft, new Vector2(x, y), new Vector2(196f, 36f), 17f);
        label.Rect!.Pivot = Vector2.Zero;
        label.Color = MenuStyle.Text;
        return label;
    }

    /// <summary>
    /// A row of label, "-", value and "+", 400 wide in total: the buttons take 200 to 244 and 356
    /// to 400, the value 248 to 352. step receives -1 or 1 and has to keep the setting within its
    /// range itself, since nothing here checks it.
    /// </summary>
    private static void Stepper(SceneObject page, SettingsScreen screen, string name, string caption, float x, float y, Func<GameSettings, string> show, Action<GameSettings, int> step)
    {
        Label(page, name + "Label", caption, x, y);
        var down = Button(page, name + "Down", "-", MenuStyle.Secondary, new Vector2(x + 200f, y), new Vector2(44f, 36f), 20f);
        var value = MenuWidgets.Caption(page, name + "Value", string.Empty, TopLeft, new Vector2(x + 248f, y), new Vector2(104f, 36f), 17f, TextAnchor.MiddleCenter);
        value.Rect!.Pivot = Vector2.Zero;
        value.Color = MenuStyle.Text;
        var up = Button(page, name + "Up", "+", MenuStyle.Secondary, new Vector2(x + 356f, y), new Vector2(44f, 36f), 20f);
        down.OnClick.AddListener(() => screen.Change(s => step(s, -1)));
        up.OnClick.AddListener(() => screen.Change(s => step(s, 1)));
        // The value text was created empty; the component gets it together with the function that
        // produces its content.
        screen.AddValue(value, show);
    }

    /// <summary>
    /// A row whose button shows and flips a boolean, with the same width of 400 as a stepper so the
    /// columns line up.
    /// </summary>
    private static void Switch(SceneObject page, SettingsScreen screen, string name, string caption, float x, float y, Func<GameSettings, bool> get, Action<GameSettings, bool> set)
    {
        Label(page, name + "Label", caption, x, y);
        var button = Button(page, name, "Off", MenuStyle.Secondary, new Vector2(x + 200f, y), new Vector2(200f, 36f), 17f);
        // The current value is read inside the callback, at the time of the click, so each click
        // flips what is set then and not what was set when the row was built.
        button.OnClick.AddListener(() => screen.Change(s => set(s, !get(s))));
        var text = button.SceneObject.Transform.FindChild("Text")!.SceneObject.GetComponent<Text>()!;
        screen.AddValue(text, s => get(s) ? "On" : "Off");
    }

    /// <summary>
    /// ActionButton gets a zero position, and Place then sets anchor, pivot and offset from the
    /// top-left corner.
    /// </summary>
    private static Button Button(SceneObject parent, string name, string caption, Engine.Mathematics.Color color, Vector2 position, Vector2 size, float fontSize = 17f)
    {
        var button = MenuWidgets.ActionButton(parent, name, caption, color, Vector2.Zero, size, fontSize);
        button.Rect!.Place(TopLeft, TopLeft, position, size);
        return button;
    }

    /// <summary>
    /// Moves a volume by one tenth and snaps it to the grid of tenths. 0.8 with 1 gives 0.9, and 1
    /// with 1 is clamped back to 1. Halves round to even, so an off-grid 0.75 goes to 0.8 upwards
    /// (8.5 to 8) and to 0.6 downwards (6.5 to 6).
    /// </summary>
    private static float Step(float volume, int direction) => Math.Clamp(MathF.Round((volume * 10f) + direction) / 10f, 0f, 1f);

    /// <summary>
    /// Rounds before the cast, which alone would cut off the fraction: 0.8 becomes "80%".
    /// </summary>
    private static string Percent(float volume) => ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Gives the neighbouring cap in the table and stops at its ends: 60 with 1 gives 120, and 240
    /// with 1 stays 240.
    /// </summary>
    private static int NextCap(int cap, int direction)
    {
        var index = Array.IndexOf(s_frameCaps, cap);
        if (index < 0)
        {
            // A cap that is not in the table, such as 75, counts as the first entry: "+" then
            // gives 30 and "-" gives 0.
            index = 0;
        }

        return s_frameCaps[Math.Clamp(index + direction, 0, s_frameCaps.Length - 1)];
    }
}
