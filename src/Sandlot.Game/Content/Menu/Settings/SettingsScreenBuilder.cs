/*
 * Assembles the frame of the settings screen: the panel, its title, the two tabs, the Done button
 * and both pages. Build creates the component before the pages, because the page builders store
 * objects in it and bind its methods to clicks. Page, Heading, Label and Button are the shared
 * layout helpers, which put everything at offsets from the parent's top-left corner. The result is
 * returned hidden, with the game page as the one that shows first.
 */
using System.Numerics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.AppExtras;
using Sandlot.Game.Content.Menu.Kit;

namespace Sandlot.Game.Content.Menu.Settings;

/// <summary>
/// Builds the Settings screen (the same in the menu and in the pause panel): a "Game" page of mouse, sound,
/// window and hold-or-toggle settings and a "Keys" page listing every rebindable input with two slots each.
/// </summary>
public static partial class SettingsScreenBuilder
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
    /// The Done button and the page area are computed from this, but the tabs and the contents of
    /// the pages use fixed offsets and do not follow a change.
    /// </summary>
    public static readonly Vector2 Size = new(900f, 600f);

    private static readonly int[] s_frameCaps = [0, 30, 60, 120, 144, 240];
    /// <summary>
    /// Zero serves as both anchor and pivot, so positions are offsets from the parent's top-left
    /// corner, with y growing downwards.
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
        // On the owner and not on the panel, since the panel is switched off below and the
        // component should not go inactive with it.
        var screen = owner.AddComponent<SettingsScreen>();
        screen.panel = panel;

        var title = MenuWidgets.Caption(panel, "SettingsTitle", "Settings", TopLeft, new Vector2(30f, 18f), new Vector2(200f, 40f), 28f);
        title.Rect!.Pivot = Vector2.Zero;
        title.Color = MenuStyle.Text;
        title.Bold = true;
        var gameTab = Button(panel, GameTabName, "Game", MenuStyle.Secondary, new Vector2(260f, 20f), new Vector2(140f, 38f));
        var keysTab = Button(panel, KeysTabName, "Keys", MenuStyle.Secondary, new Vector2(412f, 20f), new Vector2(140f, 38f));
        // 900 - 150 = 750, and with a width of 120 the button ends at 870: a margin of 30, the
        // same as the title has on the left.
        var done = Button(panel, DoneButtonName, "Done", MenuStyle.Accent, new Vector2(Size.X - 150f, 20f), new Vector2(120f, 38f));
        // Page numbers are a convention shared with ShowPage: 0 for the game page, 1 for the keys
        // page.
        gameTab.OnClick.AddListener(() => screen.ShowPage(0));
        keysTab.OnClick.AddListener(() => screen.ShowPage(1));
        done.OnClick.AddListener(screen.Close);

        screen.game_page = GamePage(panel, screen);
        screen.keys_page = KeysPage(panel, screen);
        screen.keys_page.SetActive(false);
        panel.SetActive(false);
        return screen;
    }

    /// <summary>
    /// The area below the title bar: it starts at 80 and is 600 - 100 = 500 high, so it ends at 580
    /// and leaves 20 free at the bottom.
    /// </summary>
    private static SceneObject Page(SceneObject panel, string name)
    {
        var page = UiBuilder.Element(panel, name);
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

    private static Text Label(SceneObject page, string name, string text, float x, float y)
    {
        var label = MenuWidgets.Caption(page, name, text, TopLeft, new Vector2(x, y), new Vector2(196f, 36f), 17f);
        label.Rect!.Pivot = Vector2.Zero;
        label.Color = MenuStyle.Text;
        return label;
    }

    /// <summary>
    /// The widget is created at zero and then placed again from the top-left corner, so callers can
    /// give positions the same way as for captions.
    /// </summary>
    private static Button Button(SceneObject parent, string name, string caption, Engine.Mathematics.Color color, Vector2 position, Vector2 size, float fontSize = 17f)
    {
        var button = MenuWidgets.ActionButton(parent, name, caption, color, Vector2.Zero, size, fontSize);
        button.Rect!.Place(TopLeft, TopLeft, position, size);
        return button;
    }

}
