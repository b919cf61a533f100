using System.Numerics;
using Sandlot.Engine.Gui;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Content.Menu.Kit;

namespace Sandlot.Game.Content.Menu;

/// <summary>The clickable rows of the menu's lists (rooms, LAN hosts): a rounded panel that lights up under the pointer, and its text cells.</summary>
internal static class ListRow
{
    public static (SceneObject Holder, Button Button) Create(World world, string name, float height)
    {
        var holder = new SceneObject(world, name);
        holder.AddComponent<UiRect>().SizeDelta = new Vector2(600f, height);
        var background = holder.AddComponent<Image>();
        background.Color = MenuStyle.PanelRow;
        background.CornerRadius = 6f;
        var button = holder.AddComponent<Button>();
        button.TargetGraphic = background;
        button.HoverColor = new Engine.Mathematics.Color(1.25f, 1.25f, 1.3f);
        return (holder, button);
    }

    /// <summary>A one-line cell spanning the row's width from <paramref name="from"/> to <paramref name="to"/> (fractions of the row).</summary>
    public static Text Cell(SceneObject row, string name, float from, float to, TextAnchor alignment, float size)
    {
        var text = UiBuilder.Label(row, name, string.Empty, size, alignment);
        text.Color = MenuStyle.Text;
        text.Wrap = false;
        var rect = text.Rect!;
        rect.AnchorMin = new Vector2(from, 0f);
        rect.AnchorMax = new Vector2(to, 1f);
        rect.OffsetMin = new Vector2(14f, 0f);
        rect.OffsetMax = new Vector2(-14f, 0f);
        return text;
    }
}
