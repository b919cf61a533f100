/*
 * Builds the start scene in code and wires its widgets to the components that do the work.
 * Register ties the scene name to Build, which lays down the backdrop first, then the multiplayer
 * panel, the main panel, the corner extras and finally the settings screen; later objects draw
 * over earlier ones. MainMenu and ServerList sit on the canvas, so they stay active while the
 * panels are switched on and off. The order in Build also matters for wiring, because later steps
 * look up buttons and components that earlier steps created.
 */
using System.Numerics;
using Sandlot.Engine.Gui;
using Sandlot.Engine.Networking;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Content.Menu.Kit;
using Sandlot.Game.Content.Menu.Settings;
using Sandlot.Game.Lobby;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Platform;

namespace Sandlot.Game.Content.Menu;

/// <summary>
/// The scene the game starts in: a dusk-over-dunes backdrop, the main panel (title, nickname, Multiplayer, Quit)
/// and the multiplayer panel (the room list on the left, the creation form on the right).
/// </summary>
public static partial class MainMenuScene
{
    /// <summary>The creation form's bot counts, 0 to 11.</summary>
    public static readonly string[] BotCounts = ["No bots", "1 bot", "2 bots", "3 bots", "4 bots", "5 bots", "6 bots", "7 bots", "8 bots", "9 bots", "10 bots", "11 bots"];

    /// <summary>The creation form's bot skills, in the order of <see cref="Bots.BotSkill"/>.</summary>
    public static readonly string[] BotSkills = ["Easy bots", "Normal bots", "Hard bots"];

    /// <summary>
    /// Nothing is built here; the scene list only receives Build under the menu's name.
    /// </summary>
    public static void Register(World world) => world.Scenes.Register(SceneNames.MainMenu, Build);

    /// <summary>
    /// Runs from back to front and from provider to user: each helper gets objects that the
    /// previous ones have finished.
    /// </summary>
    private static void Build(World world)
    {
        var camera = new SceneObject(world, "Menu Camera") { Tag = Tags.MainCamera };
        camera.AddComponent<Camera>();
        world.Rendering.Lighting.SkyColor = MenuStyle.Sky;

        var canvas = UiBuilder.Canvas(world, "MenuCanvas").SceneObject;
        // First on the canvas, so that every later widget draws over the sky and dunes.
        Backdrop(canvas);

        var title = UiBuilder.Label(canvas, "Title", "SANDLOT", 86f, TextAnchor.MiddleCenter);
        title.Color = MenuStyle.Text;
        title.OutlineWidth = 3f;
        title.OutlineColor = new Engine.Mathematics.Color(0.05f, 0.05f, 0.08f);
        // Anchored to the middle of the upper edge, so the title stays centred at any width; it
        // starts 48 units down and ends at 148, about where the subtitle begins.
        title.Rect!.At(new Vector2(0.5f, 0f), new Vector2(0f, 48f), new Vector2(900f, 100f));
        var subtitle = MenuWidgets.Caption(canvas, "Subtitle", "run, shoot, drive, fly and build with your friends", new Vector2(0.5f, 0f), new Vector2(0f, 146f), new Vector2(900f, 30f), 20f, TextAnchor.MiddleCenter);
        subtitle.Color = MenuStyle.Sun;

        // Comes before the main panel, which needs both the browser and the panel: its Multiplayer
        // button opens the one, and its wiring finds the Back button inside the other.
        var browser = BuildMultiplayerPanel(canvas, out var multiplayerPanel);
        var menu = BuildMainPanel(canvas, browser, multiplayerPanel);
        // The menu opens on the main page. Only the panel is hidden; the ServerList on the canvas
        // goes on working.
        multiplayerPanel.SetActive(false);
        canvas.AddComponent<AppExtras.CanvasFit>();

        var version = MenuWidgets.Caption(canvas, "Version", "v" + GameInfo.Version, new Vector2(1f, 1f), new Vector2(-12f, -8f), new Vector2(200f, 24f), 14f, TextAnchor.LowerRight);
        // Puts the label's lower right corner 12 units in and 8 up from the corner of the canvas.
        version.Rect!.Pivot = new Vector2(1f, 1f);
        AppExtras(canvas, menu.main_menu!);
        // Last, so it draws over everything else of the menu.
        var settings = SettingsScreenBuilder.Build(canvas, canvas);
        // The component exists because AppExtras has just added it; moving that call below this
        // line would make the lookup return null.
        canvas.GetComponent<MainPageExtras>()!.settings = settings;
        // The main panel is handed over as something to hide. Once it is inactive, MainPageExtras
        // hides the corner panels too, so they need no entry here.
        settings.hide_while_open = [menu.main_menu!];
        // BuildMainPanel creates this button without a listener, because the settings screen does
        // not exist yet at that point. Both places use the same name constant, so the lookup
        // follows a rename.
        menu.main_menu!.Transform.FindChild(SettingsScreenBuilder.OpenButtonName)!.SceneObject.GetComponent<Button>()!.OnClick.AddListener(settings.Open);
    }

    /// <summary>
    /// Painted from far to near: the sky, two lower bands, the sun, then the far and the near
    /// dunes, which cover the lower parts of what came before.
    /// </summary>
    private static void Backdrop(SceneObject canvas)
    {
        UiBuilder.Panel(canvas, "Sky", MenuStyle.Sky).Rect!.Stretch();
        // Both bands reach the bottom and the second covers the first from 0.55 on. On a canvas
        // 1000 high, the first colour is therefore visible from 420 to 550 only.
        Band(canvas, "SkyBand1", MenuStyle.SkyMid, 0.42f);
        Band(canvas, "SkyBand2", MenuStyle.SkyLow, 0.55f);
        // The corner radius is half the side, which turns the square into a circle.
        var sun = MenuWidgets.RoundPanel(canvas, "Sun", MenuStyle.Sun, new Vector2(0.74f, 0.62f), Vector2.Zero, new Vector2(220f, 220f), 110f);
        sun.RaycastTarget = false;
        // Dunes: rows of huge overlapping discs whose tops make a rolling skyline.
        Hills(canvas, "DuneFar", MenuStyle.DuneFar, top: 0.68f, radius: 420f, count: 5, shift: 0.1f);
        Hills(canvas, "DuneNear", MenuStyle.DuneNear, top: 0.80f, radius: 520f, count: 4, shift: 0.35f);
    }

    /// <summary>
    /// Covers the full width from the given fraction of the height down to the lower edge.
    /// </summary>
    private static void Band(SceneObject canvas, string name, Engine.Mathematics.Color color, float from)
    {
        var band = UiBuilder.Panel(canvas, name, color);
        band.RaycastTarget = false;
        var rect = band.Rect!;
        rect.AnchorMin = new Vector2(0f, from);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        // With no extra size and no offset, the rectangle is exactly the area between its anchors,
        // so the band follows every change of the canvas size.
        rect.SizeDelta = Vector2.Zero;
    }

    /// <summary>
    /// Draws one row of dunes: large discs side by side, with a plain strip below them. The count
    /// must be at least 2, since the spacing divides by count - 1.
    /// </summary>
    private static void Hills(SceneObject canvas, string name, Engine.Mathematics.Color color, float top, float radius, int count, float shift)
    {
        var group = UiBuilder.Element(canvas, name);
        group.Stretch();
        for (var i = 0; i < count; i++)
        {
            // Spreads the discs over the width as fractions of it. Five discs with a shift of 0.1
            // stand at 0.025, 0.275, 0.525, 0.775 and 1.025, so the last centre lies just beyond
            // the right edge.
            var x = (i + shift) / (count - 1f);
            // Varies the heights in a fixed pattern. As y grows downwards, a larger value puts the
            // crest lower: with a radius of 420 the five discs get 0, 82, 84, 40 and 42.
            var lift = (i % 2 == 0 ? 0f : 40f) + (radius * 0.1f * (i % 3));
            var disc = MenuWidgets.RoundPanel(group.SceneObject, name + i, color, new Vector2(x, top), new Vector2(0f, radius + lift), new Vector2(radius * 2f, radius * 2f), radius);
            // The offset is meant for the centre of the disc: a centre at radius + lift below the
            // line leaves the crest exactly lift below it.
            disc.Rect!.Pivot = new Vector2(0.5f, 0.5f);
            disc.RaycastTarget = false;
        }

        var ground = UiBuilder.Panel(group.SceneObject, name + "Ground", color);
        ground.RaycastTarget = false;
        var rect = ground.Rect!;
        // Fills the gaps under the crests in the same colour, from 12 percent of the canvas height
        // below the dune line down to the lower edge.
        rect.AnchorMin = new Vector2(0f, top + 0.12f);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
    }

    /// <summary>
    /// Needs the multiplayer panel complete, as it connects that panel's Back button. The Settings
    /// button stays unconnected until Build has the settings screen.
    /// </summary>
    private static MainMenu BuildMainPanel(SceneObject canvas, ServerList browser, SceneObject multiplayerPanel)
    {
        var panel = MenuWidgets.RoundPanel(canvas, "MainPanel", MenuStyle.Panel, new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(460f, 470f)).SceneObject;
        MenuWidgets.Caption(panel, "NicknameLabel", "Nickname", new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(380f, 24f));
        var nickname = MenuWidgets.TextInput(panel, "NicknameInput", "Your name", new Vector2(0f, 56f), new Vector2(380f, 44f));
        // The field stops at the limit that PlayerNames sets, so both change together.
        nickname.CharacterLimit = PlayerNames.MaxCharacters;
        var multiplayer = MenuWidgets.ActionButton(panel, "MultiplayerButton", "Multiplayer", MenuStyle.Accent, new Vector2(0f, 132f), new Vector2(380f, 60f), 26f);
        MenuWidgets.ActionButton(panel, SettingsScreenBuilder.OpenButtonName, "Settings", MenuStyle.Secondary, new Vector2(0f, 208f), new Vector2(380f, 48f));
        var quit = MenuWidgets.ActionButton(panel, "QuitButton", "Quit", MenuStyle.Secondary, new Vector2(0f, 272f), new Vector2(380f, 48f));
        var status = MenuWidgets.Caption(panel, "Status", string.Empty, new Vector2(0.5f, 0f), new Vector2(0f, 336f), new Vector2(400f, 120f), 16f, TextAnchor.UpperCenter);
        // Messages may be longer than one line; the label has 120 units of height, which ends 14
        // above the panel's lower edge.
        status.Wrap = true;

        // On the canvas, not on the panel it hides, so its routines outlive the panel switch.
        var menu = canvas.AddComponent<MainMenu>();
        // All references are set before the listeners are added, so no handler can run with a
        // field still empty.
        menu.input_field = nickname;
        menu.main_menu = panel;
        menu.multiplayer_menu = multiplayerPanel;
        menu.server_list = browser;
        menu.status_text = status;
        nickname.OnValueChanged.AddListener(menu.SetName);
        multiplayer.OnClick.AddListener(menu.Connect);
        quit.OnClick.AddListener(menu.ExitGame);

        // Found by the name BuildMultiplayerPanel gives it, as a child of the panel; if either
        // changes, building the menu fails here.
        var back = multiplayerPanel.Transform.FindChild("BackButton")!.SceneObject.GetComponent<Button>()!;
        // Going back only swaps which panel is active, so what was typed or chosen in the form is
        // still there on the next visit.
        back.OnClick.AddListener(() =>
        {
            multiplayerPanel.SetActive(false);
            panel.SetActive(true);
        });
        return menu;
    }

    /// <summary>
    /// Returns the ServerList and gives the panel through the out parameter. The panel is still
    /// active at the end; Build hides it.
    /// </summary>
    private static ServerList BuildMultiplayerPanel(SceneObject canvas, out SceneObject panel)
    {
        panel = MenuWidgets.RoundPanel(canvas, "MultiplayerPanel", MenuStyle.Panel, new Vector2(0.5f, 0f), new Vector2(0f, 196f), new Vector2(1160f, 490f)).SceneObject;
        // On the canvas, which is always active: the first-start balance is granted as the menu starts, and a
        // room entered with the list hidden still loads its map.
        var browser = canvas.AddComponent<ServerList>();
        var reklama = canvas.AddComponent<Reklama>();
        reklama.start_scene = true;

        // Left: the rooms of the lobby, or the hosts of the local network.
        Browser(panel, browser);

        // Right: the creation form.
        var form = UiBuilder.Element(panel, "CreateForm");
        // The form takes the right part of the panel: 700 + 430 leaves 30 units before the edge at
        // 1160, and 18 + 472 ends exactly at its height of 490.
        form.Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(700f, 18f), new Vector2(430f, 472f));
        var formTitle = MenuWidgets.Caption(form.SceneObject, "CreateTitle", "Create a room", new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(430f, 36f), 26f);
        formTitle.Color = MenuStyle.Text;
        formTitle.Bold = true;
        MenuWidgets.Caption(form.SceneObject, "RoomNameLabel", "Room name", new Vector2(0.5f, 0f), new Vector2(0f, 46f), new Vector2(430f, 22f));
        var roomName = MenuWidgets.TextInput(form.SceneObject, "RoomNameInput", "Leave empty for a random name", new Vector2(0f, 70f), new Vector2(430f, 40f));
        MenuWidgets.Caption(form.SceneObject, "MapLabel", "Map", new Vector2(0.5f, 0f), new Vector2(0f, 118f), new Vector2(430f, 22f));
        var mapChoice = MenuWidgets.Choice(form.SceneObject, "MapDropdown", SceneNames.Maps, new Vector2(0f, 142f), new Vector2(430f, 40f));
        MenuWidgets.Caption(form.SceneObject, "ModeLabel", "Game mode", new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(430f, 22f));
        var modeChoice = MenuWidgets.Choice(form.SceneObject, "ModeDropdown", GameModeNames.All, new Vector2(0f, 214f), new Vector2(430f, 40f));
        MenuWidgets.Caption(form.SceneObject, "PlayersLabel", "Players", new Vector2(0.5f, 0f), new Vector2(-111f, 262f), new Vector2(208f, 22f));
        // Half of a two-column row. A width of 208 centred on -111 spans -215 to -7;
        // HouseRulesForm puts its button at +111, on the same height.
        var playerChoice = MenuWidgets.Choice(form.SceneObject, "PlayersDropdown", ["2 players", "4 players", "8 players", "12 players"], new Vector2(-111f, 286f), new Vector2(208f, 40f));
        // The limit is 10 until a choice is made, which is none of the four; say so instead of showing "2".
        playerChoice.ShowNoSelection("10 players");
        // Bots the hosting process adds to the room, and how well they play; the choices name themselves, so the row
        // needs no captions and the form still fits the smallest window.
        var botsChoice = MenuWidgets.Choice(form.SceneObject, "BotsDropdown", BotCounts, new Vector2(-110f, 336f), new Vector2(210f, 40f));
        var skillChoice = MenuWidgets.Choice(form.SceneObject, "BotSkillDropdown", BotSkills, new Vector2(110f, 336f), new Vector2(210f, 40f));
        // The cast to a position works because BotSkills lists its captions in the order of the
        // enum. The browser's listener is attached further down, so this does not call it.
        skillChoice.Value = (int)Bots.BotSkill.Normal;
        var create = MenuWidgets.ActionButton(form.SceneObject, "CreateButton", "Create and join", MenuStyle.Accent, new Vector2(0f, 384f), new Vector2(430f, 44f), 22f);
        // BuildMainPanel searches the panel for this name. The next line replaces the position
        // given here and moves the button to the panel's lower left corner.
        var back = MenuWidgets.ActionButton(panel, "BackButton", "Back", MenuStyle.Secondary, Vector2.Zero, new Vector2(130f, 36f), 18f);
        back.Rect!.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, -24f), new Vector2(130f, 40f));
        var formStatus = MenuWidgets.Caption(form.SceneObject, "FormStatus", string.Empty, new Vector2(0.5f, 0f), new Vector2(0f, 432f), new Vector2(430f, 40f), 15f, TextAnchor.UpperCenter);
        formStatus.Wrap = true;

        // The browser gets the input field itself, so the name needs no change listener like the
        // drop-downs below.
        browser.server_create_setup.server_name_input_field = roomName;
        browser.status_text = formStatus;
        // Attached after the starting values are set, so only later choices reach the browser. The
        // drop-downs report the position of the option, which makes the order of each option list
        // part of its meaning.
        mapChoice.OnValueChanged.AddListener(browser.SetMap);
        modeChoice.OnValueChanged.AddListener(browser.SetMode);
        playerChoice.OnValueChanged.AddListener(browser.SetMaxPlayers);
        botsChoice.OnValueChanged.AddListener(browser.SetBots);
        skillChoice.OnValueChanged.AddListener(browser.SetBotSkill);
        create.OnClick.AddListener(browser.CreateServer);
        // Last, so that the house rules page, a child of the same panel, lies above the finished
        // form.
        HouseRulesForm(panel, form.SceneObject, browser);
        return browser;
    }
}
