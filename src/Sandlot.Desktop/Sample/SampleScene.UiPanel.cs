/*
 * Builds the sample's interactive panel from top to bottom and wires its controls. A running y
 * offset is passed through Row, which places an element and returns the top of the next, so the
 * order of the calls is the order on screen. The listeners capture the status label and the world,
 * and most report back by rewriting that label. The smoke toggle instead goes through SetSmoke,
 * which finds its effects by name.
 */
using System.Numerics;
using Sandlot.Engine.Gui;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;

namespace Sandlot.Desktop.Sample;

/// <summary>
/// The sample's UI panel: one of every kind of element, wired so each does something visible. The button counts its
/// clicks, the field greets what is typed on Enter, the toggle starts and stops the smoke, the drop-down sets the
/// quality level, and the list scrolls. The heading and the note show rich text, one tag left unclosed on purpose.
/// </summary>
internal static partial class SampleScene
{
    public const string UiPanelName = "Sample Panel";

    private static readonly Vector2 s_panelSize = new(300f, 430f);

    static partial void BuildUiPanel(World world)
    {
        var canvas = UiBuilder.Canvas(world, "Sample HUD", sortOrder: 4);
        var panel = UiBuilder.Panel(canvas.SceneObject, UiPanelName, new Color(0.08f, 0.1f, 0.14f, 0.72f));
        panel.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), s_panelSize);
        var y = 12f;

        var heading = UiBuilder.Label(panel.SceneObject, "Heading", "<b>Sandlot</b> <color=orange>sample</color> <color=#66ccff>UI</color>", 20f);
        heading.Color = Color.White;
        // Row returns 12 + 28 + 8 = 48 here. Further down the offset reaches 108, 136, 174, 212,
        // 244 and finally 282, where the list starts.
        y = Row(heading.Rect!, y, 28f);

        var note = UiBuilder.Label(panel.SceneObject, "Note", "Text wraps inside its box: <color=#ffd24dff>gold, <color=lime>nested lime</color> and back</color>, <color=red>an unclosed tag runs to the end", 13f, TextAnchor.UpperLeft);
        note.Color = new Color(0.9f, 0.9f, 0.9f);
        y = Row(note.Rect!, y, 52f);

        var status = UiBuilder.Label(panel.SceneObject, "Status", "Nothing clicked yet", 13f);
        status.Color = new Color(0.7f, 0.85f, 1f);
        y = Row(status.Rect!, y, 20f);

        var button = UiBuilder.Button(panel.SceneObject, "Click Button", "Click me");
        var clicks = 0;
        // The counter is captured by the listener, so it lives on after this method returns. It is
        // raised before the comparison is evaluated, so the first click reads "1 time" and the
        // second "2 times".
        button.OnClick.AddListener(() => status.Value = "Clicked " + (++clicks) + (clicks == 1 ? " time" : " times"));
        y = Row(button.SceneObject.GetComponent<UiRect>()!, y, 30f);

        var field = UiBuilder.InputField(panel.SceneObject, "Name Field", "Type a name, then Enter");
        field.OnSubmit.AddListener(text => status.Value = text.Length == 0 ? "Nobody to greet" : "Hello, " + text);
        y = Row(field.SceneObject.GetComponent<UiRect>()!, y, 30f);

        var smoke = UiBuilder.Toggle(panel.SceneObject, "Smoke Toggle", "Smoke", isOn: true);
        smoke.SceneObject.GetComponentInChildren<Text>()!.Color = Color.White;
        smoke.OnValueChanged.AddListener(on => SetSmoke(world, on));
        y = Row(smoke.SceneObject.GetComponent<UiRect>()!, y, 24f);

        var quality = UiBuilder.Dropdown(panel.SceneObject, "Quality Dropdown", world.Rendering.Quality.Names);
        // Shows the current level without raising OnValueChanged, since the quality is already set
        // to it.
        quality.SetValueWithoutNotify(world.Rendering.Quality.Level);
        quality.OnValueChanged.AddListener(level =>
        {
            // The drop-down's options are the quality names in their own order, so the chosen
            // index serves as the level and as the index into Names.
            world.Rendering.Quality.SetLevel(level);
            status.Value = "Quality: " + world.Rendering.Quality.Names[level];
        });
        y = Row(quality.SceneObject.GetComponent<UiRect>()!, y, 30f);

        var list = UiBuilder.ScrollList(panel.SceneObject, "Row List", spacing: 2f);
        list.Color = new Color(0f, 0f, 0f, 0.35f);
        // The list takes what is left above a bottom margin of 12: 430 - 282 - 12 = 136. Making an
        // element above it taller shrinks the list by as much.
        Row(list.SceneObject.GetComponent<UiRect>()!, y, s_panelSize.Y - y - 12f);
        for (var i = 1; i <= 16; i++)
        {
            var row = UiBuilder.Label(list.Content!.SceneObject, "Row " + i, "Row " + i + (i % 4 == 0 ? " <color=yellow>(every fourth)</color>" : string.Empty), 13f);
            row.Color = Color.White;
            // Sixteen rows of 20 with gaps of 2 need 350 units, more than the list's 136, so there
            // is something to scroll.
            row.Rect!.SizeDelta = new Vector2(0f, 20f);
        }
    }

    /// <summary>Lays an element across the panel at <paramref name="top"/>; returns where the next one starts.</summary>
    private static float Row(UiRect rect, float top, float height)
    {
        // Insets the element by 12 on the left and right, which makes it 276 wide in the 300 wide
        // panel.
        rect.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(12f, top), new Vector2(s_panelSize.X - 24f, height));
        return top + height + 8f;
    }

    private static void SetSmoke(World world, bool on)
    {
        var effects = world.Rendering.ParticleEffects;
        for (var i = 0; i < effects.Count; i++)
        {
            // Matches case-sensitively on part of the name, so "Smoke" and "Stress Smoke 0" are
            // switched while "Burst" is left alone. Renaming an emitter can detach it from the
            // toggle.
            if (effects[i].SceneObject.Name.Contains("Smoke", StringComparison.Ordinal))
            {
                if (on)
                {
                    effects[i].Play();
                }
                else
                {
                    effects[i].Stop();
                }
            }
        }
    }
}
