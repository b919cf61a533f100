/*
 * Finds controls a player could not click, by asking the UI's own hit test what lies at sample
 * points of each one. Problems walks the draw list, drops what is not usable or not visible,
 * reports what leaves the screen, and tests the rest at the points from Samples. IsWithin decides
 * whether a hit belongs to the control, and Path names the objects in the report.
 */
using System.Numerics;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;

namespace Sandlot.Game.Tests.Layout;

/// <summary>Checks a laid-out screen: every usable control lies on the screen and no other element covers any part of it.</summary>
internal static class UiCoverage
{
    /// <summary>One line per covered or off-screen control; empty when the screen is sound.</summary>
    public static List<string> Problems(World world)
    {
        var ui = world.Ui;
        // Laid out first, so the rectangles read below are current.
        ui.Layout();
        var problems = new List<string>();
        var controls = 0;
        foreach (var rect in ui.DrawList)
        {
            // A rectangle whose frame differs from the layout count was not placed by this pass,
            // so its position is stale and it is skipped, as are disabled controls.
            if (rect.LayoutFrame != ui.LayoutCount || rect.SceneObject.GetComponent<Selectable>() is not { Interactable: true, IsActiveAndEnabled: true })
            {
                continue;
            }

            var box = rect.ScreenRect;
            if (rect.IsClipped)
            {
                // A row of a scroll list: only the part inside its viewport must be reachable.
                var clip = rect.ScreenClip;
                // A row entirely outside its viewport is left out, and touching edges count as
                // outside: a row from 600 to 640 under a viewport ending at 600 is skipped.
                if (clip.X >= box.XMax || clip.XMax <= box.X || clip.Y >= box.YMax || clip.YMax <= box.Y)
                {
                    continue;
                }
            }
            else if (box.X < -0.5f || box.Y < -0.5f || box.XMax > ui.ScreenWidth + 0.5f || box.YMax > ui.ScreenHeight + 0.5f)
            {
                problems.Add($"{Path(rect.SceneObject)} at {box} leaves the {ui.ScreenWidth}x{ui.ScreenHeight} screen");
                continue;
            }

            controls++;
            foreach (var point in Samples(box))
            {
                // A sample the control itself does not contain proves nothing about covering, such
                // as a point in the scrolled-away part of a row.
                if (!rect.ContainsScreenPoint(point))
                {
                    continue;
                }

                var hit = ui.HitTest(point);
                // A point where nothing takes the pointer is as bad as one where another element
                // does. One report per control is enough, so the loop stops there.
                if (hit == null || !IsWithin(hit.SceneObject, rect.SceneObject))
                {
                    problems.Add($"{Path(rect.SceneObject)} is covered at {point} by {(hit == null ? "nothing that takes the pointer" : Path(hit.SceneObject))}");
                    break;
                }
            }
        }

        // Without this, a screen that failed to open or lay out would pass with an empty list.
        if (controls == 0)
        {
            problems.Add("no control was laid out");
        }

        return problems;
    }

    /// <summary>
    /// Gives the centre and the four corners, moved 2 inwards to stay off the edges. A box from (0,
    /// 0) to (100, 40) yields (50, 20), (2, 2), (98, 2), (2, 38) and (98, 38).
    /// </summary>
    private static IEnumerable<Vector2> Samples(Rect box)
    {
        const float inset = 2f;
        yield return new Vector2((box.X + box.XMax) / 2f, (box.Y + box.YMax) / 2f);
        yield return new Vector2(box.X + inset, box.Y + inset);
        yield return new Vector2(box.XMax - inset, box.Y + inset);
        yield return new Vector2(box.X + inset, box.YMax - inset);
        yield return new Vector2(box.XMax - inset, box.YMax - inset);
    }

    /// <summary>
    /// Climbs from the hit object to the root, so a hit on a button's label counts as the button;
    /// the control itself matches at the first step.
    /// </summary>
    private static bool IsWithin(SceneObject hit, SceneObject control)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject == control)
            {
                return true;
            }
        }

        return false;
    }

    private static string Path(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            // The climb runs from the object up, so each name goes in front and the path reads
            // from the root down.
            names.Insert(0, t.SceneObject.Name);
        }

        return string.Join("/", names);
    }
}
