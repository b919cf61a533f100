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
            for (var i = 0; i < count; i += 7)
            {
                var c = colors[i];
                distinct.Add((c.R << 16) | (c.G << 8) | c.B);
                var luma = (0.3 * c.R) + (0.59 * c.G) + (0.11 * c.B);
                sum += luma;
                sumSquares += luma * luma;
            }

            Raylib.UnloadImageColors(colors);
            var samples = (count + 6) / 7;
            var mean = sum / samples;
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
}
