using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Scene;

namespace Sandlot.Engine.Ui;

/// <summary>
/// Something drawn in its object's <see cref="UiRect"/>. It is drawn only while enabled and active; it catches
/// the pointer (and so hides it from the game and from elements below) when <see cref="RaycastTarget"/> is set.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    private Color _builtColor = Color.White;

    protected internal override void OnRecordedForReuse() => _builtColor = Color;

    // A reused copy (a chat line) shows its template's colour again, not the tint of its last use.
    protected internal override void OnReused()
    {
        Color = _builtColor;
        StateTint = Color.White;
    }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint a button or other control lays over the colour for its hover, pressed or disabled look.</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The colour to draw with: <see cref="Color"/> times <see cref="StateTint"/>.</summary>
    public Color DrawColor => new(Color.R * StateTint.R, Color.G * StateTint.G, Color.B * StateTint.B, Color.A * StateTint.A);

    public UiRect? Rect => SceneObject.GetComponent<UiRect>();
}
