/*
 * Registers a template that builds one LAN host row on request. Build takes the clickable panel
 * from ListRow, adds a LanHostButton, gives it the text cells to fill in and connects the click to
 * its JoinHost.
 */
using Sandlot.Engine.Gui;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Content.Menu.Kit;
using Sandlot.Game.Lobby;

namespace Sandlot.Game.Content.Menu;

/// <summary>One row of the LAN tab: host name, address, version and ping; clicking it joins that host.</summary>
public static class LanHostButtonTemplate
{
    public const string Name = "LanHostButton";

    /// <summary>
    /// Column edges as fractions of the row width: five edges bound four cells, so cell 0 spans 0
    /// to 0.36. The LAN page's header reads the same array, which keeps headings above their
    /// values.
    /// </summary>
    public static readonly float[] Columns = [0f, 0.36f, 0.66f, 0.84f, 1f];

    public static void Register(World world) => world.Templates.Register(Name, Build);

    private static SceneObject Build(World world)
    {
        var (holder, button) = ListRow.Create(world, Name, 44f);
        var entry = holder.AddComponent<LanHostButton>();
        entry.name_text = Cell(holder, "HostName", 0, TextAnchor.MiddleLeft, 19f);
        entry.name_text.Bold = true;
        entry.address_text = Cell(holder, "HostAddress", 1, TextAnchor.MiddleLeft, 16f);
        entry.address_text.Color = MenuStyle.Muted;
        entry.version_text = Cell(holder, "HostVersion", 2, TextAnchor.MiddleLeft, 16f);
        entry.version_text.Color = MenuStyle.Muted;
        entry.ping_text = Cell(holder, "HostPing", 3, TextAnchor.MiddleRight, 16f);
        button.OnClick.AddListener(entry.JoinHost);
        return holder;
    }

    /// <summary>
    /// Reads the edge after the column too, so the highest valid column is 3.
    /// </summary>
    private static Text Cell(SceneObject row, string name, int column, TextAnchor alignment, float size) =>
        ListRow.Cell(row, name, Columns[column], Columns[column + 1], alignment, size);
}
