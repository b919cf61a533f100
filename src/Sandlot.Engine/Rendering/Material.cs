using Sandlot.Engine.Mathematics;

namespace Sandlot.Engine.Rendering;

/// <summary>How a surface looks: a colour, an optional texture multiplied in, lit by the sun or not, opaque or see-through.</summary>
public sealed class Material(string name, Color color)
{
    public string Name { get; } = name;

    public Color Color { get; set; } = color;

    public Texture? Texture { get; set; }

    /// <summary>Shaded by the sun and ambient light; an unlit surface shows its colour as it is (fog still applies).</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Blended over what lies behind it using the colour's alpha; drawn after the opaque surfaces.</summary>
    public bool Transparent { get; set; }

    public override string ToString() => Name;
}
