/*
 * Wraps the engine's UiBuilder so that menu controls get their colours, rounded corners and
 * position in one call. Each factory lets UiBuilder create the control, restyles it, places it
 * through At and returns it, so a caller can still adjust the result.
 */
using System.Numerics;
using Sandlot.Engine.Gui;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;

namespace Sandlot.Game.Content.Menu.Kit;

/// <summary>The menu's recurring pieces, in its own look.</summary>
internal static class MenuWidgets
{
    /// <summary>
    /// Passes the one anchor for both of Place's leading arguments; call Place directly when they
    /// must differ.
    /// </summary>
    public static UiRect At(this UiRect rect, Vector2 anchor, Vector2 position, Vector2 size) =>
        rect.Place(anchor, anchor, position, size);

    public static Button ActionButton(SceneObject parent, string name, string caption, Color color, Vector2 position, Vector2 size, float fontSize = 22f)
    {
        var button = UiBuilder.Button(parent, name, caption, fontSize);
        var background = button.GetComponent<Image>()!;
        background.Color = color;
        background.CornerRadius = 8f;
        // Relies on UiBuilder.Button naming its caption child "Text"; with another name the lookup
        // would fail here at run time.
        var text = button.SceneObject.Transform.FindChild("Text")!.SceneObject.GetComponent<Text>()!;
        text.Color = MenuStyle.Text;
        text.Bold = true;
        button.TargetGraphic = background;
        // The anchor is fixed at half the parent's width. Callers that need another one, such as
        // the browser's tabs, call Place again afterwards.
        button.Rect!.At(new Vector2(0.5f, 0f), position, size);
        return button;
    }

    public static Text Caption(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 16f, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var label = UiBuilder.Label(parent, name, text, fontSize, alignment);
        // Captions start out muted; a caller wanting another colour sets it on the returned label.
        label.Color = MenuStyle.Muted;
        label.Rect!.At(anchor, position, size);
        return label;
    }

    public static InputField TextInput(SceneObject parent, string name, string placeholder, Vector2 position, Vector2 size)
    {
        var field = UiBuilder.InputField(parent, name, placeholder, 20f);
        var background = field.GetComponent<Image>()!;
        background.Color = MenuStyle.Field;
        background.CornerRadius = 6f;
        field.Rect!.At(new Vector2(0.5f, 0f), position, size);
        return field;
    }

    public static Dropdown Choice(SceneObject parent, string name, IEnumerable<string> options, Vector2 position, Vector2 size)
    {
        var dropdown = UiBuilder.Dropdown(parent, name, options, 18f);
        var background = dropdown.GetComponent<Image>()!;
        background.Color = MenuStyle.Field;
        // The open list gets its own dark colour, separate from the light background of the closed
        // box.
        dropdown.ListColor = new Color(0.12f, 0.13f, 0.18f, 1f);
        background.CornerRadius = 6f;
        dropdown.Rect!.At(new Vector2(0.5f, 0f), position, size);
        return dropdown;
    }

    public static Image RoundPanel(SceneObject parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size, float radius = 14f)
    {
        var panel = UiBuilder.Panel(parent, name, color);
        panel.CornerRadius = radius;
        panel.Rect!.At(anchor, position, size);
        return panel;
    }
}
