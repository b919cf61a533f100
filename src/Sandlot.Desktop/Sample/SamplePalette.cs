/*
 * Creates the sample scene's materials, each one once, when the palette is constructed.
 * SampleScene.Build makes a single palette and passes it to its builders, so objects of one kind
 * take their look from the same property. The checker texture is drawn in code, so the sample
 * needs no image file for it.
 */
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Rendering;

namespace Sandlot.Desktop.Sample;

/// <summary>The sample scene's materials: one soft palette, as each map of the game will have.</summary>
internal sealed class SamplePalette
{
    public Material Grass { get; } = new("Grass", Color.FromBytes(104, 152, 72));
    public Material Plaza { get; } = new("Plaza", Color.FromBytes(172, 160, 138));
    public Material Stone { get; } = new("Stone", Color.FromBytes(150, 146, 140));
    public Material Trunk { get; } = new("Trunk", Color.FromBytes(120, 84, 56));
    public Material Leaves { get; } = new("Leaves", Color.FromBytes(66, 130, 70));
    public Material Red { get; } = new("Red", Color.FromBytes(214, 78, 66));
    public Material Orange { get; } = new("Orange", Color.FromBytes(238, 150, 60));
    public Material Yellow { get; } = new("Yellow", Color.FromBytes(240, 206, 80));
    public Material Blue { get; } = new("Blue", Color.FromBytes(70, 120, 210));
    public Material Purple { get; } = new("Purple", Color.FromBytes(150, 96, 196));
    public Material Teal { get; } = new("Teal", Color.FromBytes(60, 170, 170));
    public Material White { get; } = new("White", Color.FromBytes(236, 236, 230));
    public Material Glow { get; } = new("Glow", Color.FromBytes(255, 240, 150)) { Lit = false };
    public Material Glass { get; } = new("Glass", new Color(0.6f, 0.85f, 1f, 0.45f)) { Transparent = true };
    public Material Checker { get; } = new("Checker", Color.White) { Texture = CheckerTexture() };

    private static Texture CheckerTexture()
    {
        var texture = new Texture(8, 8);
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                // The lowest bit of x + y tells odd from even: (0,0) gives 0 and light grey, (1,0)
                // gives 1 and dark, (1,1) gives 2 and light again, so direct neighbours differ.
                texture.SetPixel(x, y, ((x + y) & 1) == 0 ? Color.FromBytes(240, 240, 240) : Color.FromBytes(60, 60, 70));
            }
        }

        // Comes after the loops, once all 64 pixels are set.
        texture.Apply();
        return texture;
    }
}
