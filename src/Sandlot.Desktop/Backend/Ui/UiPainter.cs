/*
 * Walks the UI's draw list once per frame and paints the enabled components of each rectangle, so
 * later entries cover earlier ones. Layout must have run before Paint, because positions, scales
 * and clips are read from its results. Texts go through the shared TextPainter and image textures
 * through the TextureCache. The scissor state is remembered between elements and changed only
 * through SetClip, which Paint uses at the end to switch clipping off before the open drop-down
 * list is drawn.
 */
using System.Numerics;
using Raylib_cs;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Color = Sandlot.Engine.Mathematics.Color;
using Image = Sandlot.Engine.Ui.Image;
using Rect = Sandlot.Engine.Mathematics.Rect;

namespace Sandlot.Desktop.Backend.Ui;

/// <summary>
/// Paints a world's laid-out UI in drawing order: images, texts, input fields with caret, then the open
/// drop-down list over everything. Scroll views clip their content with the scissor.
/// </summary>
internal sealed class UiPainter(TextPainter text)
{
    private readonly TextureCache _textures = new();
    /// <summary>
    /// The clip last given to SetClip; it has meaning only while _clipping is true.
    /// </summary>
    private Rect _clip;
    private bool _clipping;

    public TextPainter Text => text;

    public void Paint(World world)
    {
        var ui = world.Ui;
        var list = ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var rect = list[i];
            // Skips rectangles that the latest layout did not reach, whose positions would be
            // stale.
            if (rect.LayoutFrame != ui.LayoutCount)
            {
                continue;
            }

            SetClip(rect.IsClipped, rect.ScreenClip);
            var components = rect.SceneObject.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (!components[c].IsActiveAndEnabled)
                {
                    continue;
                }

                switch (components[c])
                {
                    case Image image:
                        PaintImage(image, rect);
                        break;
                    case Text label:
                        PaintText(label, rect, ui.Metrics);
                        break;
                    // A scroll view with a transparent colour paints no background; its clipping
                    // comes from the clip set above.
                    case ScrollView scroll when scroll.Color.A > 0f:
                        Raylib.DrawRectangleRec(ToRaylib(rect.ScreenRect), ColorConvert.ToRaylib(scroll.DrawColor));
                        break;
                    case InputField field:
                        PaintField(field, rect, world.Time.UnscaledTime);
                        break;
                    case Dropdown dropdown:
                        PaintArrow(dropdown, rect);
                        break;
                    default:
                        break;
                }
            }
        }

        // Ends any scissor left by the last element, so the list is not cut off and later drawing
        // is unclipped.
        SetClip(false, default);
        if (ui.OpenDropdown is { } open && open.IsActiveAndEnabled)
        {
            PaintOptions(open, ui.ScreenHeight);
        }
    }

    private void PaintImage(Image image, UiRect rect)
    {
        var color = image.DrawColor;
        if (color.A <= 0f)
        {
            return;
        }

        var dest = ToRaylib(rect.ScreenRect);
        // A texture without applied pixels falls through to a plain or rounded rectangle in the
        // image's colour.
        if (image.Texture is { } texture && texture.AppliedPixels.Length > 0)
        {
            var gpu = _textures.Get(texture);
            var source = new Rectangle(0f, 0f, gpu.Width, gpu.Height);
            Raylib.DrawTexturePro(gpu, source, dest, Vector2.Zero, 0f, ColorConvert.ToRaylib(color));
        }
        else if (image.CornerRadius > 0f)
        {
            var shortest = MathF.Max(1f, MathF.Min(dest.Width, dest.Height));
            // Raylib takes roundness as a share of half the shorter side: radius 10 at scale 2 on
            // a side of 80 gives 0.5. The lower bound of 1 on the side avoids division by zero.
            var roundness = Math.Clamp(image.CornerRadius * rect.Scale * 2f / shortest, 0f, 1f);
            Raylib.DrawRectangleRounded(dest, roundness, 6, ColorConvert.ToRaylib(color));
        }
        else
        {
            Raylib.DrawRectangleRec(dest, ColorConvert.ToRaylib(color));
        }
    }

    private void PaintText(Text label, UiRect rect, IFontMetrics metrics)
    {
        if (string.IsNullOrEmpty(label.Value))
        {
            return;
        }

        // The label supplies its own layout for these metrics; only the outline width is scaled
        // here.
        var layout = label.UpdateLayout(metrics);
        text.DrawLayout(layout, rect.ScreenRect, label.OutlineWidth * rect.Scale, label.OutlineColor);
    }

    private void PaintField(InputField field, UiRect rect, float time)
    {
        var box = rect.ScreenRect;
        var size = field.FontSize * rect.Scale;
        var padding = field.Padding * rect.Scale;
        var empty = field.Value.Length == 0;
        var shown = empty ? field.Placeholder.AsSpan() : field.Value.AsSpan();
        var available = MathF.Max(0f, box.Width - (2f * padding));
        // Width of the value up to the caret, measured even when the placeholder is shown; the
        // caret position must lie within the value.
        var caretX = text.Measure(field.Value.AsSpan(0, field.CaretPosition), size);
        // Keep the caret in view when the text is wider than the field.
        var scroll = field.IsFocused ? MathF.Max(0f, caretX - available) : 0f;
        var lineHeight = text.Metrics.LineHeight(size);
        var top = box.Y + ((box.Height - lineHeight) / 2f);
        var inner = new Rect(box.X + padding, box.Y, available, box.Height);
        // Saved so that the clip of an enclosing scroll view can be put back for the rectangle's
        // remaining components.
        var previousClip = _clip;
        var previousClipping = _clipping;
        // Narrows the outer clip instead of replacing it, so a field partly scrolled out of view
        // does not draw outside its scroll view.
        SetClip(true, previousClipping ? Intersect(previousClip, inner) : inner);
        text.Draw(shown, new Vector2(inner.X - scroll, top), size, empty ? field.PlaceholderColor : field.TextColor, false);
        // The caret is on for the first half of each second and off for the second half. Unscaled
        // time is passed in for this.
        if (field.IsFocused && ((int)(time * 2f) % 2) == 0)
        {
            // With 200 pixels available and the caret at 250, the scroll is 50 and the caret lands
            // on the inner right edge.
            var x = inner.X + caretX - scroll;
            Raylib.DrawRectangleRec(new Rectangle(x, top, MathF.Max(1f, rect.Scale), lineHeight), ColorConvert.ToRaylib(field.TextColor));
        }

        SetClip(previousClipping, previousClip);
    }

    private static void PaintArrow(Dropdown dropdown, UiRect rect)
    {
        var box = rect.ScreenRect;
        // Three tenths of the height, capped at 10 scaled units: a box 30 high at scale 1 gives 9,
        // centred 13.5 from the right edge.
        var size = MathF.Min(box.Height * 0.3f, 10f * rect.Scale);
        var centre = new Vector2(box.XMax - (size * 1.5f), box.Y + (box.Height / 2f));
        var color = ColorConvert.ToRaylib(dropdown.CaptionText?.Color ?? Color.Black);
        // Corners run top left, bottom, top right, because Raylib expects counter-clockwise order
        // and may cull the triangle otherwise.
        Raylib.DrawTriangle(centre + new Vector2(-size / 2f, -size / 4f), centre + new Vector2(0f, size / 2f), centre + new Vector2(size / 2f, -size / 4f), color);
    }

    private void PaintOptions(Dropdown dropdown, float screenHeight)
    {
        var scale = dropdown.Rect?.Scale ?? 1f;
        var size = dropdown.ItemFontSize * scale;
        for (var i = 0; i < dropdown.Options.Count; i++)
        {
            var row = dropdown.OptionRect(i, screenHeight);
            // The current value is highlighted until the pointer hovers over an option, so there
            // is one highlight at a time.
            var highlighted = i == dropdown.HoveredOption || (dropdown.HoveredOption < 0 && i == dropdown.Value);
            Raylib.DrawRectangleRec(ToRaylib(row), ColorConvert.ToRaylib(highlighted ? dropdown.ItemHighlightColor : dropdown.ListColor));
            var top = row.Y + ((row.Height - text.Metrics.LineHeight(size)) / 2f);
            text.Draw(dropdown.Options[i], new Vector2(row.X + (8f * scale), top), size, dropdown.ItemTextColor, false);
        }
    }

    private void SetClip(bool clipping, Rect clip)
    {
        // Avoids needless scissor changes, which would break up Raylib's draw batches.
        if (clipping == _clipping && (!clipping || clip == _clip))
        {
            return;
        }

        // Ends the old scissor before a new one begins, keeping begin and end calls paired.
        if (_clipping)
        {
            Raylib.EndScissorMode();
        }

        _clipping = clipping;
        _clip = clip;
        if (clipping)
        {
            // The scissor takes whole pixels: the origin rounds down and the size up, so x 10.6
            // with width 20.2 becomes 10 and 21.
            Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        }
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.XMax, b.XMax);
        var y1 = MathF.Min(a.YMax, b.YMax);
        // Rectangles that do not overlap give a size of zero, never a negative one.
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
