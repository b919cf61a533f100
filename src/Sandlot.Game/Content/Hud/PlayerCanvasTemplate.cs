/*
 * Assembles the match HUD when the PlayerCanvas template is built. Build creates the canvas and
 * its GuiManager, then runs one builder per area; each adds its objects to the canvas and stores
 * in the GuiManager what must be updated later. The order of the calls matters twice over: later
 * siblings are drawn on top, and Scope and Feedback find objects by name that earlier calls made.
 * This part also holds the simplest areas: crosshair, health and ammunition, top bar and chat.
 */
using System.Numerics;
using Sandlot.Engine.Gui;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;

namespace Sandlot.Game.Content.Hud;

/// <summary>
/// The match HUD "PlayerCanvas": health and ammunition, crosshair, chat and its input, the scoreboard, the
/// respawn panel, the spawn menu, the on-screen controls, and every named object that vehicles, the scope and
/// the gravity gun switch on and off (hidden until they are needed).
/// </summary>
public static partial class PlayerCanvasTemplate
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards, so (0, 0) is the top left.
    /// Offsets from a right or bottom anchor are therefore negative to move inwards.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 BottomLeft = new(0f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 1f);
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 TopCenter = new(0.5f, 0f);

    public static void Register(World world) => world.Templates.Register(TemplateNames.PlayerCanvas, Build);

    private static SceneObject Build(World world)
    {
        // The aircraft overlay uses sort order 11 and so lies above this canvas; keep this number
        // the lower of the two.
        var canvas = UiBuilder.Canvas(world, TemplateNames.PlayerCanvas, sortOrder: 10).SceneObject;
        canvas.Tag = Tags.PlayerCanvas;
        // Added before any area is built, because the builders bind their buttons to its methods
        // and fill its fields.
        var gui = canvas.AddComponent<GuiManager>();
        canvas.AddComponent<Game.Match.Hud.HudKeys>();

        Crosshair(canvas);
        Status(canvas, gui);
        TopBar(canvas, gui);
        HouseRules(canvas);
        Chat(canvas, gui);
        // Has to come before Scope, whose switch keeps references to the jump, sit, aim, remove
        // and stick controls.
        gui.mobile_panel = MobilePanel(canvas, gui, HudOptions.ShowTouchControls(world));
        VehicleControls(canvas);
        Scope(canvas);
        // The death panel first, so a scoreboard held open while dead is drawn over it.
        gui.respawn_panel = RespawnPanel(canvas, gui, out gui.respawn_button);
        gui.players_list = Scoreboard(canvas, out gui.players_list_root);
        gui.spawn_menu = SpawnMenu(canvas, gui);
        // Built after the windows above, so that the pause panel covers them when it opens.
        PauseAndFrameTime(canvas, gui);
        // Needs the respawn panel as a parent, and the crosshair, ammunition, chat, leave buttons
        // and scope to exist already.
        Feedback(canvas, gui.respawn_panel);
        return canvas;
    }

    private static void Crosshair(SceneObject canvas)
    {
        var cross = HudWidgets.Group(canvas, CrosshairName, Center, Vector2.Zero, new Vector2(24f, 24f)).SceneObject;
        var color = new Engine.Mathematics.Color(1f, 1f, 1f, 0.85f);
        UiBuilder.Panel(cross, "H", color).Rect!.Place(Center, Center, Vector2.Zero, new Vector2(18f, 2f));
        UiBuilder.Panel(cross, "V", color).Rect!.Place(Center, Center, Vector2.Zero, new Vector2(2f, 18f));
        // The cross lies in the middle of the screen, so both strokes must let clicks and touches
        // through to what is beneath.
        foreach (var image in cross.GetComponentsInChildren<Image>())
        {
            image.RaycastTarget = false;
        }
    }

    private static void Status(SceneObject canvas, GuiManager gui)
    {
        var hp = HudWidgets.Panel(canvas, "HpPanel", HudStyle.Panel, TopLeft, new Vector2(20f, 20f), new Vector2(190f, 54f)).SceneObject;
        var icon = HudWidgets.Label(hp, "HpIcon", "+", TopLeft, new Vector2(14f, 4f), new Vector2(40f, 46f), 40f, TextAnchor.MiddleCenter);
        icon.Color = HudStyle.Health;
        icon.Bold = true;
        // "100" here and "0/0" below are only starting texts; the labels are kept in the
        // GuiManager so that they can be rewritten during play.
        gui.hp_text = HudWidgets.Label(hp, "HpText", "100", TopLeft, new Vector2(62f, 4f), new Vector2(120f, 46f), 34f);
        gui.hp_text.Bold = true;

        // Feedback finds this panel by its name and lists it in on_foot, so the name must stay in
        // step with AmmoPanelName.
        var ammo = HudWidgets.Panel(canvas, AmmoPanelName, HudStyle.Panel, BottomRight, new Vector2(-20f, -20f), new Vector2(190f, 54f)).SceneObject;
        HudWidgets.Label(ammo, "AmmoIcon", "AMMO", TopLeft, new Vector2(12f, 4f), new Vector2(60f, 46f), 14f).Color = HudStyle.Muted;
        gui.bullets_text = HudWidgets.Label(ammo, "BulletsText", "0/0", TopLeft, new Vector2(70f, 4f), new Vector2(110f, 46f), 30f, TextAnchor.MiddleRight);
        gui.bullets_text.Bold = true;
    }

    private static void TopBar(SceneObject canvas, GuiManager gui)
    {
        // The bar is laid out from the right in steps of 102, a 90-wide button and a gap of 12:
        // offsets -20, -122, -224, and -326 for the undo button that HouseRules adds.
        var exit = HudWidgets.Button(canvas, "ExitButton", "Exit", HudStyle.Danger, TopRight, new Vector2(-20f, 20f), new Vector2(90f, 42f));
        exit.OnClick.AddListener(gui.ExitLobby);
        // Score works through an input name and not a click handler, hence the touch control. That
        // comes with a single size of 42, so the width and the corners are then set to suit the
        // bar.
        var score = HudWidgets.TouchControl(canvas, "ScoreButton", "Score", InputNames.Score, TopRight, new Vector2(-122f, 20f), 42f);
        score.Rect!.SizeDelta = new Vector2(90f, 42f);
        score.GetComponent<Image>()!.CornerRadius = 10f;
        var spawn = HudWidgets.Button(canvas, HudNames.SpawnMenuButton, "Spawn", HudStyle.Accent, TopRight, new Vector2(-224f, 20f), new Vector2(90f, 42f));
        spawn.OnClick.AddListener(gui.ActiveSpawnMenu);
    }

    private static void Chat(SceneObject canvas, GuiManager gui)
    {
        var area = HudWidgets.Group(canvas, ChatName, TopLeft, new Vector2(20f, 92f), new Vector2(560f, 320f));
        var layout = area.SceneObject.AddComponent<VerticalLayout>();
        layout.Spacing = 2f;
        // Messages are meant to go under this transform, where the layout stacks them 2 apart.
        gui.chat = area.Transform;

        var input = UiBuilder.InputField(canvas, ChatInputName, "Click here to chat, Enter sends", 16f);
        input.GetComponent<Image>()!.Color = HudStyle.Panel;
        input.TextColor = HudStyle.Text;
        input.PlaceholderColor = HudStyle.Muted;
        input.GetComponent<Image>()!.CornerRadius = 8f;
        // The field stops at the shared message limit, so the player cannot type more than a
        // message may hold.
        input.CharacterLimit = ChatText.MaxMessageLength;
        input.Rect!.Place(BottomLeft, BottomLeft, new Vector2(20f, -20f), new Vector2(420f, 38f));
        input.OnSubmit.AddListener(text =>
        {
            gui.SendMessageChat(text);
            // Empties the field for the next message after this one is handed over, without
            // raising a change event for the clearing.
            input.SetValueWithoutNotify(string.Empty);
        });
    }
}
