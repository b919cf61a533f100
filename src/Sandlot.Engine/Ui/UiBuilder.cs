using System.Numerics;
using Sandlot.Engine.Gui;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Ui;

/// <summary>
/// Short ways to build UI object trees from code (templates, scenes, tests). Every element is a new named object
/// with a <see cref="UiRect"/> (100 x 30 canvas pixels, centred, unless changed) under the given parent.
/// </summary>
public static class UiBuilder
{
    /// <summary>A screen canvas at the root of the scene, designed for 1280 x 720.</summary>
    public static Canvas Canvas(World world, string name, int sortOrder = 0)
    {
        var obj = new SceneObject(world, name);
        obj.AddComponent<UiRect>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A world canvas (a name plate) of the given size in canvas pixels under a world object.</summary>
    public static Canvas WorldCanvas(World world, string name, Transform? parent, Vector2 size, float worldUnitsPerPixel = 0.01f)
    {
        var obj = new SceneObject(world, name, parent);
        obj.AddComponent<UiRect>().SizeDelta = size;
        var canvas = obj.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.World;
        canvas.WorldUnitsPerPixel = worldUnitsPerPixel;
        return canvas;
    }

    /// <summary>An empty element: a group, a container, a stick's area.</summary>
    public static UiRect Element(SceneObject parent, string name)
    {
        var obj = new SceneObject(parent.World, name, parent.Transform);
        var rect = obj.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(100f, 30f);
        return rect;
    }

    public static Image Panel(SceneObject parent, string name, Color color)
    {
        var image = Element(parent, name).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Label(SceneObject parent, string name, string text, float fontSize = 14f, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var label = Element(parent, name).SceneObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A button with a background image and a centred caption on a child object named "Text".</summary>
    public static Button Button(SceneObject parent, string name, string caption, float fontSize = 14f)
    {
        var background = Panel(parent, name, new Color(0.85f, 0.85f, 0.88f));
        var captionLabel = Label(background.SceneObject, "Text", caption, fontSize, TextAnchor.MiddleCenter);
        captionLabel.Color = Color.Black;
        captionLabel.Rect!.Stretch();
        return background.SceneObject.AddComponent<Button>();
    }

    /// <summary>A toggle: a box with a checkmark child "Checkmark" and a caption child "Label" to its right.</summary>
    public static Toggle Toggle(SceneObject parent, string name, string caption, bool isOn = false, float fontSize = 14f)
    {
        var root = Element(parent, name);
        var box = Panel(root.SceneObject, "Background", Color.White);
        box.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(20f, 20f));
        var check = Panel(box.SceneObject, "Checkmark", new Color(0.2f, 0.5f, 0.9f));
        check.Rect!.Stretch(4f, 4f, 4f, 4f);
        check.RaycastTarget = false;
        var label = Label(root.SceneObject, "Label", caption, fontSize);
        label.Rect!.Stretch(26f, 0f, 0f, 0f);
        var toggle = root.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    public static InputField InputField(SceneObject parent, string name, string placeholder = "", float fontSize = 14f)
    {
        var background = Panel(parent, name, Color.White);
        var field = background.SceneObject.AddComponent<InputField>();
        field.Placeholder = placeholder;
        field.FontSize = fontSize;
        return field;
    }

    /// <summary>A drop-down with a caption child "Label" showing the selected option.</summary>
    public static Dropdown Dropdown(SceneObject parent, string name, IEnumerable<string> options, float fontSize = 14f)
    {
        var background = Panel(parent, name, new Color(0.85f, 0.85f, 0.88f));
        var caption = Label(background.SceneObject, "Label", string.Empty, fontSize);
        caption.Color = Color.Black;
        caption.Rect!.Stretch(8f, 0f, 8f, 0f);
        var dropdown = background.SceneObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.ItemFontSize = fontSize;
        dropdown.AddOptions(options);
        return dropdown;
    }

    /// <summary>A scroll view with a child "Content" that stacks its children from the top and grows with them.</summary>
    public static ScrollView ScrollList(SceneObject parent, string name, float spacing = 4f)
    {
        var viewport = Element(parent, name);
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        var content = Element(viewport.SceneObject, "Content");
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1f, 0f);
        content.Pivot = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<VerticalLayout>();
        layout.Spacing = spacing;
        layout.FitContentHeight = true;
        scroll.Content = content;
        return scroll;
    }
}
