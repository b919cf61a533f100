using System.Numerics;
using Sandlot.Engine.Gui;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Content.Menu.Kit;
using Sandlot.Game.Lobby;

namespace Sandlot.Game.Content.Menu;

/// <summary>One row of the room list: room name over its house rules, map, game mode and player count; clicking it joins.</summary>
public static class ServerButtonTemplate
{
    public const string Name = "ServerButton";

    /// <summary>Where the name, map, mode and player columns start and end, as fractions of the row (the header uses the same).</summary>
    public static readonly float[] Columns = [0f, 0.42f, 0.62f, 0.82f, 1f];

    public static void Register(World world) => world.Templates.Register(Name, Build);

    private static SceneObject Build(World world)
    {
        var (holder, button) = ListRow.Create(world, Name, 52f);
        var entry = holder.AddComponent<ServerButton>();
        entry.room_name_text = Cell(holder, "RoomName", Columns[0], Columns[1], TextAnchor.MiddleLeft, 20f);
        entry.room_name_text.Bold = true;
        entry.map_name_text = Cell(holder, "MapName", Columns[1], Columns[2], TextAnchor.MiddleLeft, 18f);
        entry.map_name_text.Color = MenuStyle.Muted;
        entry.mode_text = Cell(holder, "ModeName", Columns[2], Columns[3], TextAnchor.MiddleLeft, 18f);
        entry.mode_text.Color = MenuStyle.Muted;
        entry.players_text = Cell(holder, "Players", Columns[3], Columns[4], TextAnchor.MiddleRight, 18f);

        // The columns take the top of the row; the house rules run along its foot in small type.
        foreach (var cell in new[] { entry.room_name_text, entry.map_name_text, entry.mode_text, entry.players_text })
        {
            cell.Rect!.AnchorMin = new Vector2(cell.Rect.AnchorMin.X, 0f);
            cell.Rect.AnchorMax = new Vector2(cell.Rect.AnchorMax.X, 0.62f);
        }

        entry.rules_text = Cell(holder, "RoomRules", 0f, 1f, TextAnchor.MiddleLeft, 13f);
        entry.rules_text.Color = MenuStyle.Sun;
        entry.rules_text.Rect!.AnchorMin = new Vector2(0f, 0.56f);
        button.OnClick.AddListener(entry.JoinRoom);
        return holder;
    }

    private static Text Cell(SceneObject row, string name, float from, float to, TextAnchor alignment, float size) =>
        ListRow.Cell(row, name, from, to, alignment, size);
}
