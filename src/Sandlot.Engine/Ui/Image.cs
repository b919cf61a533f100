using Sandlot.Engine.Rendering;

namespace Sandlot.Engine.Ui;

/// <summary>A filled rectangle in its colour, or a texture tinted by it: panels, backgrounds, icons, the stick's knob.</summary>
public sealed class Image : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>Radius of rounded corners in canvas pixels; 0 draws square corners.</summary>
    public float CornerRadius { get; set; }
}
