/*
 * Static helpers that create HUD elements through UiBuilder, then apply the HUD's colours,
 * outlines and corner rounding and place the result. TouchControl builds on Button and changes
 * what it returns.
 */
using System.Numerics;
using Sandlot.Engine.Gui;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Match.Hud;

namespace Sandlot.Game.Content.Hud;

/// <summary>Pieces the HUD is built from; positions are canvas pixels from the given anchor.</summary>
internal static class HudWidgets
{
    public static UiRect Group(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var group = UiBuilder.Element(parent, name);
        // The same anchor serves as minimum and maximum, so the element is pinned to one point and
        // keeps its given size when the parent is resized. The other widgets are placed this way
        // too.
        group.Place(anchor, anchor, position, size);
        return group;
    }

    public static Image Panel(SceneObject parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size, float radius = 10f)
    {
        var panel = UiBuilder.Panel(parent, name, color);
        panel.CornerRadius = radius;
        panel.Rect!.Place(anchor, anchor, position, size);
        return panel;
    }

    public static Text Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var label = UiBuilder.Label(parent, name, text, fontSize, alignment);
        label.Color = HudStyle.Text;
        label.OutlineWidth = 1.5f;
        label.OutlineColor = new Color(0f, 0f, 0f, 0.8f);
        label.Rect!.Place(anchor, anchor, position, size);
        return label;
    }

    public static Button Button(SceneObject parent, string name, string caption, Color color, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 18f)
    {
        var button = UiBuilder.Button(parent, name, caption, fontSize);
        var background = button.GetComponent<Image>()!;
        background.Color = color;
        // A quarter of the shorter side, so a 200 by 40 button gets a radius of 10.
        background.CornerRadius = Math.Min(size.X, size.Y) / 4f;
        button.TargetGraphic = background;
        // Relies on UiBuilder.Button naming its caption child "Text"; under another name this line
        // would throw.
        var text = button.SceneObject.Transform.FindChild("Text")!.SceneObject.GetComponent<Text>()!;
        text.Color = HudStyle.Text;
        text.Bold = true;
        button.Rect!.Place(anchor, anchor, position, size);
        return button;
    }

    /// <summary>A round on-screen control that holds a virtual input button while pressed.</summary>
    public static Button TouchControl(SceneObject parent, string name, string caption, string inputButton, Vector2 anchor, Vector2 position, float diameter = 76f)
    {
        var button = Button(parent, name, caption, HudStyle.Control, anchor, position, new Vector2(diameter, diameter), 15f);
        // Has to follow the Button call, which set a quarter of the diameter: at 76 the radius
        // goes from 19 to 38, half the side, which turns the square into a circle.
        button.GetComponent<Image>()!.CornerRadius = diameter / 2f;
        // The name should be one registered with the world's input, since it is passed on
        // unchecked here.
        button.SceneObject.AddComponent<TouchButton>().buttonName = inputButton;
        return button;
    }
}
