/*
 * Registers the builder under Name in the world's template registry, so Build runs with the World
 * it is given. Build assembles the row object and its faint background, then hands each text
 * column to Cell.
 */
using System.Numerics;
using Sandlot.Engine.Gui;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;

namespace Sandlot.Game.Content.Hud;

/// <summary>One scoreboard row: a button whose first three text labels, in order, are the nickname, kills and deaths.</summary>
public static class ScoreRowTemplate
{
    public const string Name = "ScoreRow";

    public static void Register(World world) => world.Templates.Register(Name, Build);

    private static SceneObject Build(World world)
    {
        var row = new SceneObject(world, Name);
        row.AddComponent<UiRect>().SizeDelta = new Vector2(520f, 36f);
        var background = row.AddComponent<Image>();
        background.Color = new Engine.Mathematics.Color(1f, 1f, 1f, 0.08f);
        background.CornerRadius = 6f;
        row.AddComponent<Button>().TargetGraphic = background;
        // Keep this call order, since it fixes the label order. Counting x as a left edge, the
        // columns cover 12 to 312, 330 to 410 and 420 to 508, leaving 12 units of the 520 free at
        // both ends.
        Cell(row, "Nickname", 12f, 300f, TextAnchor.MiddleLeft);
        Cell(row, "Kills", 330f, 80f, TextAnchor.MiddleRight);
        Cell(row, "Deaths", 420f, 88f, TextAnchor.MiddleRight);
        return row;
    }

    private static void Cell(SceneObject row, string name, float x, float width, TextAnchor alignment)
    {
        var text = UiBuilder.Label(row, name, string.Empty, 18f, alignment);
        text.Color = HudStyle.Text;
        text.Wrap = false;
        text.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(width, 32f));
    }
}
