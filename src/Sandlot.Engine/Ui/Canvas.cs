using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Ui;

/// <summary>
/// The root of a UI tree. A screen canvas covers the screen and is laid out in reference pixels: its content
/// is designed for <see cref="ReferenceWidth"/> x <see cref="ReferenceHeight"/> and scaled to the real screen,
/// following its width, its height or a mix (<see cref="MatchWidthOrHeight"/>, 0 width, 1 height). A world canvas
/// sits at its object's position, is as large as its own <see cref="UiRect"/> in canvas pixels, always faces the
/// camera and shrinks with distance; it needs <see cref="UiSystem.Projector"/>.
/// Canvases with a higher <see cref="SortOrder"/> draw over lower ones; world canvases draw under screen canvases.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode Mode { get; set; } = CanvasMode.Screen;

    public float ReferenceWidth { get; set; } = 1280f;

    public float ReferenceHeight { get; set; } = 720f;

    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortOrder { get; set; }

    /// <summary>World units covered by one canvas pixel of a world canvas.</summary>
    public float WorldUnitsPerPixel { get; set; } = 0.01f;

    /// <summary>A world canvas never draws smaller than this many screen pixels per canvas pixel, so a far name plate stays readable.</summary>
    public float MinWorldScale { get; set; }

    /// <summary>Screen pixels per canvas pixel, as of the last layout.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>False when a world canvas could not be placed on screen at the last layout.</summary>
    public bool IsOnScreen { get; internal set; }

    internal float Depth { get; set; }

    internal System.Numerics.Vector2 ScreenOrigin { get; set; }

    internal int RegistrationOrder { get; set; }

    /// <summary>The scale a screen canvas takes on a screen of this size, blending width and height ratios geometrically.</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (ReferenceWidth <= 0f || ReferenceHeight <= 0f || screenWidth <= 0f || screenHeight <= 0f)
        {
            return 1f;
        }

        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var logWidth = MathF.Log2(screenWidth / ReferenceWidth);
        var logHeight = MathF.Log2(screenHeight / ReferenceHeight);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * match));
    }

    protected internal override void OnEnabled() => World.Ui.Register(this);

    protected internal override void OnDisabled() => World.Ui.Unregister(this);
}
