using System.Numerics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Lobby.Vocabulary;
using EngineColor = Sandlot.Engine.Mathematics.Color;

namespace Sandlot.Game.Content.Hud;

/// <summary>
/// The sniper's scope: black everywhere but a round lens with a dark rim, a fine cross of black hairs that thicken
/// towards the rim, range marks, and a small red dot at the centre.
/// </summary>
public static partial class PlayerCanvasTemplate
{
    public const string LensName = "Lens";

    /// <summary>The lens's diameter in canvas pixels.</summary>
    public const float LensSize = 660f;

    private static readonly Lazy<Texture> s_lensMask = new(LensMask);

    private static void Scope(SceneObject canvas)
    {
        var scope = UiBuilder.Element(canvas, HudNames.SniperPanel);
        scope.Stretch();
        // Drawn first, so the health and ammunition stay readable over its black.
        scope.Transform.SetAsFirstSibling();
        var black = new EngineColor(0f, 0f, 0f, 1f);
        var half = LensSize / 2f;

        // Black from every edge of the screen up to the lens's square; the mask rounds off the corners.
        Band(scope.SceneObject, "Left", black, new Vector2(0f, 0f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(-half, 0f));
        Band(scope.SceneObject, "Right", black, new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Vector2(half, 0f), Vector2.Zero);
        Band(scope.SceneObject, "Top", black, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-half, 0f), new Vector2(half, -half));
        Band(scope.SceneObject, "Bottom", black, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(-half, half), new Vector2(half, 0f));

        var lens = UiBuilder.Panel(scope.SceneObject, LensName, EngineColor.White);
        lens.Texture = s_lensMask.Value;
        lens.RaycastTarget = false;
        lens.Rect!.Place(Center, Center, Vector2.Zero, new Vector2(LensSize, LensSize));

        var hair = new EngineColor(0f, 0f, 0f, 0.95f);
        // Fine hairs across the middle, heavy posts from a third of the way out to the rim.
        Hair(lens.SceneObject, "HairH", hair, Vector2.Zero, new Vector2(LensSize * 0.66f, 1.5f));
        Hair(lens.SceneObject, "HairV", hair, Vector2.Zero, new Vector2(1.5f, LensSize * 0.66f));
        var post = LensSize * 0.2f;
        var at = half - (post / 2f);
        Hair(lens.SceneObject, "PostLeft", hair, new Vector2(-at, 0f), new Vector2(post, 6f));
        Hair(lens.SceneObject, "PostRight", hair, new Vector2(at, 0f), new Vector2(post, 6f));
        Hair(lens.SceneObject, "PostTop", hair, new Vector2(0f, -at), new Vector2(6f, post));
        Hair(lens.SceneObject, "PostBottom", hair, new Vector2(0f, at), new Vector2(6f, post));
        for (var i = 1; i <= 4; i++)
        {
            var d = i * 26f;
            var size = i % 2 == 0 ? 14f : 8f;
            Hair(lens.SceneObject, "MarkL" + i, hair, new Vector2(-d, 0f), new Vector2(2f, size));
            Hair(lens.SceneObject, "MarkR" + i, hair, new Vector2(d, 0f), new Vector2(2f, size));
            Hair(lens.SceneObject, "MarkD" + i, hair, new Vector2(0f, d), new Vector2(size, 2f));
        }

        var dot = HudWidgets.Panel(lens.SceneObject, "Dot", new EngineColor(1f, 0.1f, 0.08f, 1f), Center, Vector2.Zero, new Vector2(5f, 5f), 2.5f);
        dot.RaycastTarget = false;

        var scopeToggle = ScopeToggle(canvas, scope.SceneObject);
        var zoom = HudWidgets.Button(scope.SceneObject, ZoomButtonName, "Zoom", HudStyle.Panel, new Vector2(1f, 1f), new Vector2(-236f, -400f), new Vector2(76f, 76f), 15f);
        zoom.GetComponent<Image>()!.CornerRadius = 38f;
        zoom.OnClick.AddListener(scopeToggle.ZoomButton);
        Hidden(scope.SceneObject);
    }

    private static void Band(SceneObject scope, string name, EngineColor color, Vector2 min, Vector2 max, Vector2 offsetMin, Vector2 offsetMax)
    {
        var band = UiBuilder.Panel(scope, name, color);
        var rect = band.Rect!;
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
        band.RaycastTarget = false;
    }

    private static void Hair(SceneObject lens, string name, EngineColor color, Vector2 position, Vector2 size)
    {
        var hair = UiBuilder.Panel(lens, name, color);
        hair.RaycastTarget = false;
        hair.Rect!.Place(Center, Center, position, size);
    }

    /// <summary>Opaque black outside the circle, a darkening rim just inside it, clear in the middle; the edge is smoothed over a texel.</summary>
    private static Texture LensMask()
    {
        const int size = 512;
        var texture = new Texture(size, size);
        var centre = (size - 1) / 2f;
        var radius = size / 2f - 1f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt(((x - centre) * (x - centre)) + ((y - centre) * (y - centre))) / radius;
                var outside = Math.Clamp(((d - 1f) * radius * 0.6f) + 0.5f, 0f, 1f);
                var rim = Math.Clamp((d - 0.82f) / 0.18f, 0f, 1f);
                var alpha = MathF.Max(outside, rim * rim * 0.75f);
                texture.SetPixel(x, y, new EngineColor(0f, 0f, 0f, alpha));
            }
        }

        texture.Apply();
        return texture;
    }
}
