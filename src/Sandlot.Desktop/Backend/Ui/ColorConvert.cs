/*
 * Turns the engine's float colours into Raylib's byte colours, and tints one colour by another
 * channel by channel.
 */
using Color = Sandlot.Engine.Mathematics.Color;
using RColor = Raylib_cs.Color;

namespace Sandlot.Desktop.Backend.Ui;

internal static class ColorConvert
{
    public static RColor ToRaylib(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Clamps after rounding: 0.5 gives 128, 1.2 gives 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
