/*
 * Fills one panel at the right edge of the screen with a grid of small elements. The panel is
 * sized from the grid constants first, and each element is then placed relative to the panel's
 * centre. The element's index alone decides its cell, its kind and its text, so the result is the
 * same in each run.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;

namespace Sandlot.Desktop.Sample;

/// <summary>The heavy variant's UI: a side panel of 200 elements (labels, buttons and images) so the measurement pays for a busy HUD.</summary>
internal static partial class SampleScene
{
    public const int StressUiElements = 200;

    private const int StressUiColumns = 8;
    private const float StressUiCellWidth = 40f;
    private const float StressUiCellHeight = 26f;

    private static void BuildStressUi(World world)
    {
        var canvas = UiBuilder.Canvas(world, "Stress HUD", sortOrder: 5);
        // Integer division rounded up: 199 / 8 is 24, plus 1 makes 25 rows. The panel is then 332
        // by 662, including a margin of 6 on each side.
        var rows = ((StressUiElements - 1) / StressUiColumns) + 1;
        var panelSize = new Vector2((StressUiColumns * StressUiCellWidth) + 12f, (rows * StressUiCellHeight) + 12f);
        var panel = UiBuilder.Panel(canvas.SceneObject, "Stress Panel", new Color(0.08f, 0.1f, 0.14f, 0.55f));
        panel.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-8f, 0f), panelSize);
        // The panel itself is the first element; the rest alternate label, button, image.
        for (var i = 1; i < StressUiElements; i++)
        {
            var column = i % StressUiColumns;
            var row = i / StressUiColumns;
            // Turns a cell into an offset from the panel's centre. For i = 1 (column 1, row 0), x
            // is 60 - 166 + 6 = -100 and y is 13 - 331 + 6 = -312. Cell 0 stays empty because the
            // loop starts at 1.
            var at = new Vector2(((column + 0.5f) * StressUiCellWidth) - (panelSize.X * 0.5f) + 6f, ((row + 0.5f) * StressUiCellHeight) - (panelSize.Y * 0.5f) + 6f);
            var size = new Vector2(StressUiCellWidth - 4f, StressUiCellHeight - 3f);
            UiRect rect;
            switch (i % 3)
            {
                case 0:
                    var label = UiBuilder.Label(panel.SceneObject, "Stress Label " + i, "<b>" + i + "</b>", 12f);
                    label.Color = new Color(0.95f, 0.95f, 0.9f);
                    rect = label.Rect!;
                    break;
                case 1:
                    rect = UiBuilder.Button(panel.SceneObject, "Stress Button " + i, "Go", 11f).SceneObject.GetComponent<UiRect>()!;
                    break;
                default:
                    // i % 17 runs from 0 to 16, so dividing by 16 covers the whole blend, both end
                    // colours included.
                    var image = UiBuilder.Panel(panel.SceneObject, "Stress Image " + i, Color.Lerp(new Color(0.9f, 0.3f, 0.2f), new Color(0.2f, 0.5f, 0.9f), (i % 17) / 16f));
                    rect = image.Rect!;
                    break;
            }

            rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), at, size);
        }
    }
}
