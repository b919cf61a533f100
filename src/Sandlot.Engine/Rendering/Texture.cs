using Sandlot.Engine.Mathematics;

namespace Sandlot.Engine.Rendering;

/// <summary>A pixel buffer; pixel changes reach the screen after <see cref="Apply"/>.</summary>
public sealed class Texture
{
    private readonly Color[] _pixels;
    private Color[]? _applied;

    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive width and height");
        }

        Width = width;
        Height = height;
        _pixels = new Color[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Counts applies, so a drawing backend knows when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels as last applied; empty before the first apply.</summary>
    public ReadOnlySpan<Color> AppliedPixels => _applied ?? [];

    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => _pixels[Index(x, y)] = color;

    public void Apply()
    {
        _applied ??= new Color[_pixels.Length];
        _pixels.CopyTo(_applied, 0);
        Version++;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside a {Width}x{Height} texture");
        }

        return (y * Width) + x;
    }
}
