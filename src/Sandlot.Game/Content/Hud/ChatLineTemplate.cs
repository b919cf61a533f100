using System.Numerics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;

namespace Sandlot.Game.Content.Hud;

/// <summary>One line of the chat area: rich text in light colours with a dark outline, readable over any map.</summary>
public static class ChatLineTemplate
{
    public const string Name = "ChatLine";

    /// <summary>Reusable: a line that has had its time is kept for the next one, so a busy feed builds nothing.</summary>
    public static void Register(World world) => world.Templates.Register(Name, Build, reusable: true);

    private static SceneObject Build(World world)
    {
        var line = new SceneObject(world, Name);
        line.AddComponent<UiRect>().SizeDelta = new Vector2(560f, 26f);
        var text = line.AddComponent<Text>();
        text.FontSize = 19f;
        text.Color = HudStyle.Text;
        text.OutlineWidth = 1.5f;
        text.OutlineColor = new Engine.Mathematics.Color(0f, 0f, 0f, 0.85f);
        text.Alignment = Engine.Gui.TextAnchor.MiddleLeft;
        text.Wrap = false;
        return line;
    }
}
