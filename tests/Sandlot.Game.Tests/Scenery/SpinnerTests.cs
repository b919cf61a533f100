/*
 * Checks components that rotate an object, either continuously or by dragging. For the continuous
 * ones, Spinner creates the component a row names, the world runs the given frames and the result
 * is compared with the same small turn multiplied up in a loop. The drag test changes the pointer
 * button and the touch area in turn and checks the rotation after each change.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;
using Sandlot.Game.Lobby.Vocabulary;
using Sandlot.Game.Scenery;

namespace Sandlot.Game.Tests.Scenery;

public sealed class SpinnerTests
{
    /// <summary>
    /// With a tilted start the object's own axes differ from the world's, so a turn about the wrong
    /// set gives a different result.
    /// </summary>
    private static readonly Quaternion Tilted = MathEx.Euler(25f, 40f, 10f);

    /// <summary>
    /// Only Rotate and RotateVisual take their rate from the row. The others run at the rates they
    /// are created with, so their rows must state those rates.
    /// </summary>
    private static Component Spinner(string kind, Vector3 rates) => kind switch
    {
        nameof(Rotate) => new Rotate { speed = rates },
        nameof(Rotate1) => new Rotate1(),
        nameof(RotateIcon) => new RotateIcon(),
        nameof(RotateVisual) => new RotateVisual { speed = rates.Y },
        nameof(RotateFlareHolder) => new RotateFlareHolder(),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Each row: the spinner, the frame time, how many frames, its turn about its own X, Y and Z axes (degrees per
    /// second, or per frame where <paramref name="perFrame"/>), applied in the order Y, X, Z, and the total angle.
    /// </summary>
    [Theory]
    [InlineData(nameof(Rotate), 1f / 30f, 30, true, 0f, 1f, 0f, 30f)]
    [InlineData(nameof(Rotate), 1f / 120f, 30, true, 0f, 1f, 0f, 30f)]
    [InlineData(nameof(Rotate1), 0.02f, 100, false, 0f, 3f, 0f, 6f)]
    [InlineData(nameof(RotateIcon), 0.02f, 50, false, 0f, 0f, -50f, 50f)]
    [InlineData(nameof(RotateVisual), 1f / 30f, 60, false, 0f, 45f, 0f, 90f)]
    [InlineData(nameof(RotateFlareHolder), 0.02f, 50, false, -30f, -60f, -12f, 0f)]
    public void Spinners_turn_about_their_own_axes_at_their_rates(string kind, float frameTime, int frames, bool perFrame, float x, float y, float z, float totalDegrees)
    {
        using var scene = new SceneryWorld();
        var obj = scene.Object(kind, new Vector3(1f, 2f, 3f), Tilted);
        obj.AddComponent(Spinner(kind, new Vector3(x, y, z)));

        scene.Step(frames, frameTime);

        var scale = perFrame ? 1f : frameTime;
        // Multiplying the step on the right turns about the object's own axes. For RotateVisual,
        // 45 degrees a second at 1/30 s is 1.5 degrees a frame, or 90 after 60 frames.
        var step = MathEx.AngleAxis(y * scale, Vector3.UnitY) * MathEx.AngleAxis(x * scale, Vector3.UnitX) * MathEx.AngleAxis(z * scale, Vector3.UnitZ);
        var expected = Tilted;
        for (var i = 0; i < frames; i++)
        {
            expected *= step;
        }

        Assert.True(MathEx.Angle(expected, obj.Transform.Rotation) < 0.02f, $"{MathEx.Angle(expected, obj.Transform.Rotation)} degrees off");
        // A total of 0 skips this check, as turns about three axes do not add up to one simple
        // angle. The angle has no sign, so a rate of -50 for one second counts as 50.
        if (totalDegrees > 0f)
        {
            Assert.Equal(totalDegrees, MathEx.Angle(Tilted, obj.Transform.Rotation), 1);
        }

        Assert.Equal(new Vector3(1f, 2f, 3f), obj.Transform.Position);
    }

    [Fact]
    public void A_preview_turns_with_the_horizontal_drag_only_while_the_pointer_is_held_inside_its_touch_area()
    {
        using var scene = new SceneryWorld();
        var obj = scene.Object("Preview", Vector3.Zero, Tilted);
        var preview = obj.AddComponent<RotateObjectOnTouch>();
        var input = scene.World.Input;
        input.SetAxis(InputNames.MouseX, 2f);
        input.SetPointerButton(0, true);
        scene.Step(5);
        Assert.True(MathEx.Angle(Tilted, obj.Transform.Rotation) < 0.01f, "outside the area: no turn");

        preview.TouchArea();
        scene.Step(1);
        // A drag value of 2 gives -30 degrees in a single frame, so the preview turns against the
        // sign of the drag.
        var turned = Tilted * MathEx.AngleAxis(-30f, Vector3.UnitY);
        Assert.True(MathEx.Angle(turned, obj.Transform.Rotation) < 0.01f);

        input.SetPointerButton(0, false);
        scene.Step(3);
        Assert.True(MathEx.Angle(turned, obj.Transform.Rotation) < 0.01f, "let go: no turn");

        input.SetPointerButton(0, true);
        // The area is left before the next step, so no frame sees the button held and the area
        // active together.
        preview.NotTouchArea();
        scene.Step(3);
        Assert.True(MathEx.Angle(turned, obj.Transform.Rotation) < 0.01f, "outside the area: no turn");
    }
}
