/*
 * Builds the three windows that open over the match: scoreboard, respawn panel and spawn menu.
 * Each method returns its window hidden, and Build stores it in GuiManager, along with the rows'
 * parent and the respawn button that come back as out parameters. The spawn menu is generated from
 * PropCatalog: props become one column of buttons, and Section adds a block for helicopters and
 * one for aeroplanes below them. Clicks go straight to GuiManager methods, with the template name
 * as the argument for a spawn.
 */
using System.Numerics;
using Sandlot.Engine.Gui;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Content.Props;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Match;

namespace Sandlot.Game.Content.Hud;

/// <summary>The scoreboard, the respawn panel and the spawn menu.</summary>
public static partial class PlayerCanvasTemplate
{
    public const string PlayersListName = "PlayersList";
    public const string PlayersListRootName = "PlayersListRoot";
    public const string RespawnPanelName = "RespawnPanel";
    public const string RespawnButtonName = "Respawn";
    public const string SpawnMenuName = "SpawnMenu";
    public const string VehiclesClosedName = "VehiclesClosed";

    /// <summary>
    /// Only the frame and the header are made here. The rows belong under rowsRoot, whose
    /// VerticalLayout stacks them 4 apart, so a row needs no position of its own.
    /// </summary>
    private static SceneObject Scoreboard(SceneObject canvas, out Transform rowsRoot)
    {
        var board = HudWidgets.Panel(canvas, PlayersListName, HudStyle.PanelSolid, TopCenter, new Vector2(0f, 90f), new Vector2(560f, 460f), 14f).SceneObject;
        HudWidgets.Label(board, "Title", "Scoreboard", TopCenter, new Vector2(0f, 14f), new Vector2(520f, 36f), 26f, TextAnchor.MiddleCenter).Bold = true;
        var header = HudWidgets.Group(board, "Header", TopCenter, new Vector2(0f, 56f), new Vector2(520f, 26f)).SceneObject;
        // The columns cover x 12 to 312, 330 to 410 and 420 to 508 of the 520-wide header. Row
        // cells must use the same offsets to line up with them.
        HudWidgets.Label(header, "Name", "Player", TopLeft, new Vector2(12f, 0f), new Vector2(300f, 26f), 15f).Color = HudStyle.Muted;
        HudWidgets.Label(header, "Kills", "Kills", TopLeft, new Vector2(330f, 0f), new Vector2(80f, 26f), 15f, TextAnchor.MiddleRight).Color = HudStyle.Muted;
        HudWidgets.Label(header, "Deaths", "Deaths", TopLeft, new Vector2(420f, 0f), new Vector2(88f, 26f), 15f, TextAnchor.MiddleRight).Color = HudStyle.Muted;
        var rows = HudWidgets.Group(board, PlayersListRootName, TopCenter, new Vector2(0f, 88f), new Vector2(520f, 360f));
        rows.SceneObject.AddComponent<VerticalLayout>().Spacing = 4f;
        rowsRoot = rows.Transform;
        board.SetActive(false);
        return board;
    }

    /// <summary>
    /// The gap between the title and the button is left for the killer line, which Feedback adds to
    /// this panel later; moving either one means moving that line too.
    /// </summary>
    private static SceneObject RespawnPanel(SceneObject canvas, GuiManager gui, out Button button)
    {
        var panel = HudWidgets.Panel(canvas, RespawnPanelName, HudStyle.PanelSolid, Center, Vector2.Zero, new Vector2(420f, 220f), 16f).SceneObject;
        var title = HudWidgets.Label(panel, "Title", "You were killed", TopCenter, new Vector2(0f, 30f), new Vector2(380f, 50f), 34f, TextAnchor.MiddleCenter);
        title.Bold = true;
        title.Color = new Engine.Mathematics.Color(1f, 0.45f, 0.38f);
        button = HudWidgets.Button(panel, RespawnButtonName, "Respawn", HudStyle.Accent, TopCenter, new Vector2(0f, 120f), new Vector2(240f, 60f), 24f);
        button.OnClick.AddListener(gui.OnClickRespawnButton);
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject SpawnMenu(SceneObject canvas, GuiManager gui)
    {
        // The top bar ends at 62 (20 + 42), so a top of 76 leaves the bar's buttons uncovered
        // while the menu is open.
        var menu = HudWidgets.Panel(canvas, SpawnMenuName, HudStyle.PanelSolid, TopRight, new Vector2(-20f, 76f), new Vector2(330f, 566f), 14f).SceneObject;
        HudWidgets.Label(menu, "Title", "Spawn", TopLeft, new Vector2(18f, 10f), new Vector2(290f, 36f), 24f).Bold = true;
        // Running top of the next row. Each row takes 46, a 40-high button and a gap of 6, and
        // after the loop y marks where the vehicle sections begin.
        var y = 54f;
        foreach (var prop in PropCatalog.Props)
        {
            var entry = HudWidgets.Button(menu, "Spawn " + prop.Template, prop.Caption, HudStyle.Control, TopLeft, new Vector2(18f, y), new Vector2(294f, 40f), 17f);
            var template = prop.Template;
            entry.OnClick.AddListener(() => gui.SpawnOject(template));
            y += 46f;
        }

        var heli = Section(menu, gui, HudNames.HeliMenu, "Helicopters", "No helicopters in the hangar yet", y + 6f, PropCatalog.Helicopters);
        // 84 is the 6 above the first section plus its height of 72 and another gap of 6. The
        // menu's height is fixed: with seven props y ends at 376 and this section covers 460 to
        // 532 of 566.
        var plane = Section(menu, gui, HudNames.PlaneMenu, "Aeroplanes", "No aeroplanes in the hangar yet", y + 84f, PropCatalog.Aeroplanes);
        // The note takes the same place as the helicopter section, so the two must not be shown
        // together. It and both sections start hidden, and SpawnMenuNote holds all three.
        var note = HudWidgets.Label(menu, VehiclesClosedName, "Helicopters and aeroplanes are closed on this map", TopLeft, new Vector2(18f, y + 6f), new Vector2(294f, 56f), 16f);
        note.Color = HudStyle.Muted;
        note.SceneObject.SetActive(false);
        var closed = menu.AddComponent<Game.Match.Hud.SpawnMenuNote>();
        closed.note = note.SceneObject;
        closed.heli_menu = heli;
        closed.plane_menu = plane;
        menu.SetActive(false);
        return menu;
    }

    /// <summary>A spawn-menu section for vehicles: a button per entry, or a note that there is none yet.</summary>
    private static SceneObject Section(SceneObject menu, GuiManager gui, string name, string title, string empty, float y, IReadOnlyList<(string Template, string Caption)> entries)
    {
        // The height of 72 fits the title and one row, since the first button ends at 30 + 40 =
        // 70.
        var section = HudWidgets.Group(menu, name, TopLeft, new Vector2(18f, y), new Vector2(294f, 72f)).SceneObject;
        HudWidgets.Label(section, "Title", title, TopLeft, Vector2.Zero, new Vector2(294f, 28f), 18f).Bold = true;
        if (entries.Count == 0)
        {
            // The text stands where the first button would be, so the section looks the same
            // height with or without an entry.
            HudWidgets.Label(section, "Empty", empty, TopLeft, new Vector2(0f, 30f), new Vector2(294f, 28f), 15f).Color = HudStyle.Muted;
        }

        for (var i = 0; i < entries.Count; i++)
        {
            // Copied out because the click handler runs after the loop. All handlers would share
            // the one i, which by then equals Count and is out of range.
            var template = entries[i].Template;
            var entry = HudWidgets.Button(section, "Spawn " + template, entries[i].Caption, HudStyle.Control, TopLeft, new Vector2(0f, 30f + (i * 46f)), new Vector2(294f, 40f), 17f);
            entry.OnClick.AddListener(() => gui.SpawnOject(template));
        }

        section.SetActive(false);
        return section;
    }
}
