/*
 * Builds the parts of the main menu that sit around the main panel: the corner panel with its
 * graphics and links pages, the advert card and the frame-time label. AppExtras is the entry
 * point; it hangs everything on the canvas and hands the two corner objects, together with the
 * main panel, to a MainPageExtras component, which shows or hides them each frame. SettingsPanel
 * and Banner each return their root object for that purpose. PromoPicture paints the card's
 * pictures pixel by pixel, so they need no image files.
 */
using System.Numerics;
using Sandlot.Engine.Gui;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.AppExtras;
using Sandlot.Game.Content.Menu.Kit;

namespace Sandlot.Game.Content.Menu;

/// <summary>The menu's application extras: screen awake, the quality choice, links, the cross-promotion banner, the frame time.</summary>
public static partial class MainMenuScene
{
    /// <summary>
    /// These names identify the objects in the scene tree, so code that finds a widget by name
    /// depends on them staying the same.
    /// </summary>
    public const string SettingsPanelName = "SettingsPanel";
    public const string QualityDropdownName = "QualityDropdown";
    public const string BannerName = "PromoBanner";
    public const string BannerImageName = "PromoImage";
    public const string FpsLabelName = "FpsText";

    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards, so y = 1 is the lower edge and
    /// a negative y offset lifts a widget away from it.
    /// </summary>
    private static readonly Vector2 BottomLeft = new(0f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>
    /// Needs a finished main panel, and must run before Build asks the canvas for its
    /// MainPageExtras component to set the settings screen on it.
    /// </summary>
    private static void AppExtras(SceneObject canvas, SceneObject mainPanel)
    {
        canvas.AddComponent<SleepNever>();
        // Before the drop-down's component, so the drop-down shows the level this choice made.
        canvas.AddComponent<GraphicSetting>();
        var extras = SettingsPanel(canvas);
        var banner = Banner(canvas);
        // Both sit in the corners of the main page; the room browser needs the whole screen.
        var visibility = canvas.AddComponent<MainPageExtras>();
        // While this reference is null or the panel is inactive, MainPageExtras keeps both corner
        // objects hidden.
        visibility.main_panel = mainPanel;
        visibility.extras = extras;
        visibility.banner = banner;
        var fps = MenuWidgets.Caption(canvas, FpsLabelName, string.Empty, Vector2.Zero, new Vector2(12f, 8f), new Vector2(220f, 22f), 14f);
        // With the pivot at the upper left, the offset (12, 8) is the distance of the label's own
        // corner from the canvas corner.
        fps.Rect!.Pivot = Vector2.Zero;
        // The label lies over the menu, so it must not catch clicks meant for what is beneath it.
        fps.RaycastTarget = false;
        fps.SceneObject.AddComponent<FpsDisplay>().interval = 0.5f;
    }

    private static SceneObject SettingsPanel(SceneObject canvas)
    {
        var panel = MenuWidgets.RoundPanel(canvas, SettingsPanelName, MenuStyle.Panel, BottomLeft, new Vector2(20f, -20f), new Vector2(300f, 170f));
        // The pivot matches the anchor corner, so the panel's lower left corner lands 20 units in
        // and 20 up, whatever its size.
        panel.Rect!.Pivot = new Vector2(0f, 1f);
        var root = panel.SceneObject;
        // The tab centres are 144 apart and each tab is 136 wide, which leaves a gap of 8 between
        // them.
        var graphicsTab = MenuWidgets.ActionButton(root, "GraphicsTab", "Graphics", MenuStyle.Secondary, new Vector2(-72f, 14f), new Vector2(136f, 34f), 16f);
        var linksTab = MenuWidgets.ActionButton(root, "LinksTab", "More games", MenuStyle.Secondary, new Vector2(72f, 14f), new Vector2(136f, 34f), 16f);

        var graphics = UiBuilder.Element(root, "GraphicsPage");
        // The links page below gets the same rectangle, so changing tabs swaps the content in
        // place; only one of the two may be active at a time.
        graphics.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 58f), new Vector2(272f, 100f));
        graphics.Pivot = new Vector2(0.5f, 0f);
        MenuWidgets.Caption(graphics.SceneObject, "QualityLabel", "Graphics quality", new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(272f, 22f));
        // The list is created without options; the GraphicSettings component added next receives
        // the drop-down through its field.
        var choice = MenuWidgets.Choice(graphics.SceneObject, QualityDropdownName, [], new Vector2(0f, 32f), new Vector2(272f, 38f));
        var settings = graphics.SceneObject.AddComponent<GraphicSettings>();
        settings.dropDown = choice;
        // The reported index is dropped because SetQuality takes no argument; the component holds
        // the drop-down itself.
        choice.OnValueChanged.AddListener(_ => settings.SetQuality());

        var links = UiBuilder.Element(root, "LinksPage");
        links.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 58f), new Vector2(272f, 100f));
        links.Pivot = new Vector2(0.5f, 0f);
        var maker = MenuWidgets.ActionButton(links.SceneObject, "MakerLink", "Follow us", MenuStyle.Accent, new Vector2(0f, 0f), new Vector2(272f, 30f), 15f);
        // The link component lives on the button's own object, and the listener is bound to that
        // one instance.
        maker.OnClick.AddListener(maker.SceneObject.AddComponent<Url>().url);
        var first = MenuWidgets.ActionButton(links.SceneObject, "FirstTitleLink", "Our other game", MenuStyle.Secondary, new Vector2(0f, 36f), new Vector2(272f, 30f), 15f);
        first.OnClick.AddListener(first.SceneObject.AddComponent<Url2>().url2);
        var second = MenuWidgets.ActionButton(links.SceneObject, "SecondTitleLink", "And one more", MenuStyle.Secondary, new Vector2(0f, 72f), new Vector2(272f, 30f), 15f);
        second.OnClick.AddListener(second.SceneObject.AddComponent<Url3>().url3);

        var tabs = root.AddComponent<CategoryChange>();
        // The order here gives the tab numbers: 0 is graphics and 1 is links, as the two listeners
        // below pass them.
        tabs.category = [graphics.SceneObject, links.SceneObject];
        graphicsTab.OnClick.AddListener(() => tabs.ChangeCategory(0));
        linksTab.OnClick.AddListener(() => tabs.ChangeCategory(1));
        // Hidden by hand because no tab has been clicked yet and both pages would otherwise be
        // drawn on top of each other.
        links.SceneObject.SetActive(false);
        return root;
    }

    private static SceneObject Banner(SceneObject canvas)
    {
        var banner = MenuWidgets.RoundPanel(canvas, BannerName, MenuStyle.Panel, BottomRight, new Vector2(-20f, -40f), new Vector2(260f, 170f));
        // The lower right corner is the pivot, so the card ends 20 units from the right edge and
        // 40 above the lower one.
        banner.Rect!.Pivot = new Vector2(1f, 1f);
        var root = banner.SceneObject;
        MenuWidgets.Caption(root, "PromoTitle", "Also from us", new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(236f, 22f), 14f, TextAnchor.MiddleCenter);
        var picture = UiBuilder.Panel(root, BannerImageName, Color.White);
        picture.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(236f, 88f));
        picture.Rect.Pivot = new Vector2(0.5f, 0f);
        picture.RaycastTarget = false;
        Texture[] pictures =
        [
            PromoPicture(new Color(0.20f, 0.55f, 0.85f), new Color(0.95f, 0.85f, 0.30f)),
            PromoPicture(new Color(0.25f, 0.65f, 0.35f), new Color(0.95f, 0.95f, 0.90f)),
            PromoPicture(new Color(0.75f, 0.25f, 0.35f), new Color(0.20f, 0.15f, 0.25f)),
        ];
        picture.Texture = pictures[0];
        var cycle = root.AddComponent<ChangeCpImage>();
        cycle.MainImage = picture;
        cycle.Images = pictures;
        // The first picture shows from the start, so the first change brings the second.
        cycle.i = 1;
        var open = MenuWidgets.ActionButton(root, "PromoButton", "Get it", MenuStyle.Accent, new Vector2(0f, 126f), new Vector2(236f, 34f), 16f);
        open.OnClick.AddListener(cycle.CpAd);
        return root;
    }

    /// <summary>A small flat picture: a sky of one colour over rolling hills of another, with a sun.</summary>
    private static Texture PromoPicture(Color sky, Color land)
    {
        // Half of the 236 by 88 rectangle the card shows it in, so the proportions match and each
        // pixel covers two units each way.
        const int width = 118;
        const int height = 44;
        var texture = new Texture(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Two sine waves of different length around row 27.28 keep the skyline from
                // repeating visibly; together they move it by at most 9 rows, so it stays between
                // about 18 and 36.
                var hill = (height * 0.62f) + (MathF.Sin(x * 0.11f) * 5f) + (MathF.Sin(x * 0.037f) * 4f);
                var dx = x - (width * 0.76f);
                var dy = y - (height * 0.3f);
                // A disc of radius 7 (49 is 7 squared) around column 89.68 and row 13.2, so it
                // covers columns 83 to 96 at its widest.
                var sun = (dx * dx) + (dy * dy) < 49f;
                // Darkens the sky from full brightness in row 0 to about 0.66 in row 43. The cast
                // matters: whole-number division would give 0 for every row.
                var shade = 1f - (y / (float)height * 0.35f);
                // Land is tested before the sun, so a hill would cover the sun where they meet;
                // shading applies to the sky alone.
                var color = y > hill ? land : sun ? new Color(1f, 0.97f, 0.8f) : new Color(sky.R * shade, sky.G * shade, sky.B * shade);
                texture.SetPixel(x, y, color);
            }
        }

        texture.Apply();
        return texture;
    }
}
