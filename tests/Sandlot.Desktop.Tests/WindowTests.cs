/*
 * Runs the desktop host with its sample scene for 30 frames, has it save a screenshot, and judges
 * the picture by its pixels. The first test takes colour and brightness statistics from a sample
 * of the pixels. The second takes three screenshots through Shoot, uses two identical runs to
 * locate the area that changes by itself, and compares the third outside that area. Pixels are
 * packed as red, green and blue in one integer, so alpha plays no part. Images and colour arrays
 * come from Raylib's native memory and have to be unloaded by hand.
 */
using Raylib_cs;
using Sandlot.Desktop.Backend;
using Xunit.Abstractions;

namespace Sandlot.Desktop.Tests;

/// <summary>The real window and main loop, run in this process under the display CI provides.</summary>
public class WindowTests(ITestOutputHelper output)
{
    [DisplayFact]
    public unsafe void The_sample_scene_renders_a_screenshot_that_is_neither_blank_nor_uniform()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "screenshots", "sample-scene.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // A picture left by an earlier run would satisfy the existence check below even if this
        // run wrote none. File.Delete does nothing when the file is absent.
        File.Delete(path);

        var exitCode = DesktopHost.Run(new DesktopOptions { Sample = true, ScreenshotPath = path, Frames = 30, NoVsync = true });

        Assert.Equal(DesktopHost.ExitOk, exitCode);
        Assert.True(File.Exists(path));
        output.WriteLine($"sample scene screenshot: {path}");
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            var colors = Raylib.LoadImageColors(image);
            var distinct = new HashSet<int>();
            double sum = 0, sumSquares = 0;
            var count = image.Width * image.Height;
            // Every seventh pixel is enough for the statistics. Seven does not divide the width of
            // 1280, so the samples shift sideways from row to row instead of forming fixed
            // columns.
            for (var i = 0; i < count; i += 7)
            {
                var c = colors[i];
                distinct.Add((c.R << 16) | (c.G << 8) | c.B);
                var luma = (0.3 * c.R) + (0.59 * c.G) + (0.11 * c.B);
                sum += luma;
                sumSquares += luma * luma;
            }

            Raylib.UnloadImageColors(colors);
            // Division rounded up, to match the number of loop passes: 1280 * 720 is 921600
            // pixels, which gives 131658 samples.
            var samples = (count + 6) / 7;
            var mean = sum / samples;
            // Variance as the mean of the squares minus the square of the mean. For a nearly
            // uniform picture rounding can make that slightly negative, and Max keeps the square
            // root from returning NaN.
            var deviation = Math.Sqrt(Math.Max(0, (sumSquares / samples) - (mean * mean)));
            output.WriteLine($"{distinct.Count} distinct colours, mean brightness {mean:0.0}, deviation {deviation:0.0}");
            Assert.True(distinct.Count > 200, $"only {distinct.Count} colours");
            Assert.InRange(mean, 20, 235);
            Assert.True(deviation > 10, $"brightness barely varies ({deviation:0.0})");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [DisplayFact]
    public unsafe void Handing_the_surfaces_over_in_parts_draws_the_same_picture_as_handing_them_over_whole()
    {
        var directory = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(directory);
        // Twice whole, to find the pixels the scene's unseeded particles change from run to run; one triangle a part
        // flushes after every draw.
        var whole = Shoot(Path.Combine(directory, "sample-scene-whole.png"), drawParts: 0);
        var again = Shoot(Path.Combine(directory, "sample-scene-whole-again.png"), drawParts: 0);
        var parts = Shoot(Path.Combine(directory, "sample-scene-in-parts.png"), drawParts: 1);

        Assert.Equal(whole.Length, parts.Length);
        // The rectangle round the pixels that vary from run to run, with a margin: the particles' cloud.
        const int Width = 1280;
        // The box starts inside out. If no pixel varies it stays that way, every position counts
        // as outside it, and the whole picture is compared.
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1, varying = 0;
        for (var i = 0; i < whole.Length; i++)
        {
            if (whole[i] != again[i])
            {
                varying++;
                // The index runs row by row, so the remainder by the width is x and the quotient
                // is y. The 16 pixel margin may reach past the picture's edge, which does no harm
                // because the box is only compared against.
                x0 = Math.Min(x0, (i % Width) - 16);
                x1 = Math.Max(x1, (i % Width) + 16);
                y0 = Math.Min(y0, (i / Width) - 16);
                y1 = Math.Max(y1, (i / Width) + 16);
            }
        }

        var differing = 0;
        for (var i = 0; i < whole.Length; i++)
        {
            var (x, y) = (i % Width, i / Width);
            if (whole[i] != parts[i] && (x < x0 || x > x1 || y < y0 || y > y1))
            {
                differing++;
            }
        }

        output.WriteLine($"{varying} pixels vary from run to run within ({x0}, {y0})-({x1}, {y1}); {differing} outside differ when drawn in parts");
        // The excluded box may cover at most a twentieth of the picture, 46080 of 921600 pixels; a
        // larger one would leave too little to compare. With nothing varying the corners still
        // hold their extreme start values, so the area is taken as 0 instead of being computed
        // from them.
        Assert.InRange(varying == 0 ? 0 : (x1 - x0) * (y1 - y0), 0, whole.Length / 20);
        Assert.Equal(0, differing);
    }

    /// <summary>
    /// Runs the host once and returns the screenshot as packed colours, row by row. The old file
    /// goes first so that a failed save cannot pass off an earlier picture, and the pixels are
    /// copied to a managed array before the native memory is released.
    /// </summary>
    private static unsafe int[] Shoot(string path, int drawParts)
    {
        File.Delete(path);
        Assert.Equal(DesktopHost.ExitOk, DesktopHost.Run(new DesktopOptions { Sample = true, ScreenshotPath = path, Frames = 30, NoVsync = true, DrawParts = drawParts }));
        var image = Raylib.LoadImage(path);
        try
        {
            var colors = Raylib.LoadImageColors(image);
            var pixels = new int[image.Width * image.Height];
            for (var i = 0; i < pixels.Length; i++)
            {
                pixels[i] = (colors[i].R << 16) | (colors[i].G << 8) | colors[i].B;
            }

            Raylib.UnloadImageColors(colors);
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
