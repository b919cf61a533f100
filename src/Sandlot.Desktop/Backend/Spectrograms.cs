/*
 * Renders named sounds from the shared sound bank to PNG files through a plain windowed Fourier
 * transform. Write builds the cosine, sine and Hann tables once and passes them to Draw, which
 * slides the window along a clip and turns each position into one column of coloured levels. It
 * stops at the first image that cannot be written, leaving the earlier ones on disk.
 */
using Raylib_cs;
using Sandlot.Engine.Audio;
using Sandlot.Engine.Audio.Synth;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// Draws a spectrogram of each weapon sound (and the explosion) as a PNG: time to the right, 0 to 22 kHz upwards,
/// level from -90 dB (black) to 0 dB (white). A tool for judging the synthesised sounds by eye.
/// </summary>
internal static class Spectrograms
{
    private const int Window = 1024;
    private const int Hop = 256;
    private const int Bins = Window / 2;
    private const float FloorDb = -90f;

    public static readonly string[] Sounds =
    [
        SoundNames.RifleShot, SoundNames.AssaultRifleShot, SoundNames.PistolShot, SoundNames.SubmachineGunShot,
        SoundNames.MachineGunShot, SoundNames.ShotgunShot, SoundNames.SniperShot, SoundNames.RocketLaunch,
        SoundNames.GrenadeLaunch, SoundNames.FlameLoop, SoundNames.GravityPulse, SoundNames.Explosion,
    ];

    public static int Write(string folder)
    {
        Directory.CreateDirectory(folder);
        // One row of Bins values per sample position, so Draw's inner loop walks memory in
        // sequence and calls no trigonometry: 1024 * 512 = 524,288 entries per table.
        var cos = new float[Window * Bins];
        var sin = new float[Window * Bins];
        var hann = new float[Window];
        for (var n = 0; n < Window; n++)
        {
            // The Hann window fades to 0 at both ends, which keeps the cut edges of a slice from
            // smearing energy over all frequencies.
            hann[n] = 0.5f - (0.5f * MathF.Cos(2f * MathF.PI * n / (Window - 1)));
            for (var k = 0; k < Bins; k++)
            {
                var angle = 2.0 * Math.PI * k * n / Window;
                cos[(n * Bins) + k] = (float)Math.Cos(angle);
                sin[(n * Bins) + k] = (float)Math.Sin(angle);
            }
        }

        foreach (var name in Sounds)
        {
            var path = Path.Combine(folder, name + ".png");
            if (!Draw(SoundBank.Shared[name], cos, sin, hann, path))
            {
                Console.Error.WriteLine($"error: could not write {path}");
                return DesktopHost.ExitBadInput;
            }

            Console.WriteLine(path);
        }

        return DesktopHost.ExitOk;
    }

    private static bool Draw(AudioClip clip, float[] cos, float[] sin, float[] hann, string path)
    {
        var samples = clip.Samples;
        // Counts whole windows: 1024 samples give 1 column, 1280 give 2, and a shorter clip still
        // gets 1. A tail too short for another hop is not drawn.
        var columns = Math.Max(1, ((samples.Length - Window) / Hop) + 1);
        var image = Raylib.GenImageColor(columns * 2, Bins / 2, Color.Black);
        var re = new float[Bins];
        var im = new float[Bins];
        for (var c = 0; c < columns; c++)
        {
            Array.Clear(re);
            Array.Clear(im);
            for (var n = 0; n < Window; n++)
            {
                var i = (c * Hop) + n;
                // Positions past the end of a short clip count as silence.
                var x = i < samples.Length ? samples[i] * hann[n] : 0f;
                if (x == 0f)
                {
                    continue;
                }

                var row = n * Bins;
                for (var k = 0; k < Bins; k++)
                {
                    re[k] += x * cos[row + k];
                    im[k] -= x * sin[row + k];
                }
            }

            for (var y = 0; y < Bins / 2; y++)
            {
                var k = y * 2;
                // Averages two neighbouring bins per pixel row, so 512 bins fit 256 rows.
                var power = ((re[k] * re[k]) + (im[k] * im[k]) + (re[k + 1] * re[k + 1]) + (im[k + 1] * im[k + 1])) * 0.5f;
                // The reference is 1024 * 1024 / 16 = 65,536, the power of a full-scale sine
                // centred on one bin: its amplitude there is 1024 / 4 = 256 after the Hann window.
                // The 1e-12 minimum keeps silence from taking the logarithm of zero.
                var db = 10f * MathF.Log10(MathF.Max(power / (Window * Window / 16f), 1e-12f));
                // Maps FloorDb to 0 and 0 dB to 1, so -45 dB becomes 0.5.
                var color = Shade(Math.Clamp((db - FloorDb) / -FloorDb, 0f, 1f));
                // Image rows count downwards, so y is flipped to put low frequencies at the
                // bottom; each column is two pixels wide.
                Raylib.ImageDrawPixel(ref image, c * 2, (Bins / 2) - 1 - y, color);
                Raylib.ImageDrawPixel(ref image, (c * 2) + 1, (Bins / 2) - 1 - y, color);
            }
        }

        var written = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return written;
    }

    /// <summary>Black through blue, red and yellow to white.</summary>
    private static Color Shade(float v)
    {
        // Red starts at 0.35 and is full near 0.68, while green starts at 0.6 and is full at 1.
        var r = Math.Clamp((v - 0.35f) * 3f, 0f, 1f);
        var g = Math.Clamp((v - 0.6f) * 2.5f, 0f, 1f);
        var b = Math.Clamp(v < 0.35f ? v * 3f : 1f - ((v - 0.35f) * 3f) + Math.Max(0f, (v - 0.85f) * 6f), 0f, 1f);
        return new Color((byte)(r * 255), (byte)(g * 255), (byte)(b * 255), (byte)255);
    }
}
