/*
 * Builds the desktop program once, starts it afresh for each run and reads its figures from the
 * text it prints. Run drives the steps: FindRoot locates the project, Exec runs each process and
 * captures its output, and Parse turns that output into named numbers for the medians. The regular
 * expressions at the end must match the wording the program prints. The exit code is 2 without a
 * display, 1 when the build or a run fails, and 0 otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Sandlot.Bench.Rendering;

/// <summary>
/// `render-stress [frames] [runs] [quality]`: the desktop program's stress scene (2,000 meshes of 10 kinds, about 500
/// particles, 200 UI elements, shadows) at 1280×720, run several times in a row. Each run is a separate process with
/// its own window, so it needs a display (`xvfb-run -a -s "-screen 0 1280x720x24"`). The program measures itself
/// after a warm-up; this prints every run and the median of each figure across runs.
/// </summary>
internal static partial class RenderStressCommand
{
    public static int Run(int frames, int runs, string quality)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("render-stress needs a display: run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }

        var root = FindRoot();
        var project = Path.Combine(root, "src", "Sandlot.Desktop");
        // Building once up front, then starting the built dll directly, keeps build work out of
        // the runs.
        if (Exec("dotnet", $"build -c Release \"{project}\" -nologo -v q", out var buildOutput) != 0)
        {
            Console.Error.WriteLine("render-stress: the desktop program did not build:\n" + buildOutput);
            return 1;
        }

        // This path has to agree with the configuration built above and the project's target
        // framework; a change to either moves the dll.
        var program = Path.Combine(project, "bin", "Release", "net10.0", "Sandlot.Desktop.dll");
        Console.WriteLine($"render-stress: {frames} frames a run (the first 30 not measured), {runs} runs, quality {quality}, {Environment.ProcessorCount} cores");
        var figures = new List<Dictionary<string, double>>();
        for (var run = 0; run < runs; run++)
        {
            if (Exec("dotnet", $"\"{program}\" --stress --stats --no-vsync --frames {frames} --quality {quality}", out var output) != 0)
            {
                Console.Error.WriteLine("render-stress: the run failed:\n" + output);
                return 1;
            }

            var parsed = Parse(output);
            figures.Add(parsed);
            Console.WriteLine($"run {run + 1}: " + string.Join(", ", parsed.Select(f => $"{f.Key} {f.Value:0.##}")));
        }

        Console.WriteLine("median of runs:");
        // The first run decides which figures are listed. A later run lacking one is left out of
        // that figure's median, so it may rest on fewer values.
        foreach (var key in figures[0].Keys)
        {
            var values = figures.Where(f => f.ContainsKey(key)).Select(f => f[key]).Order().ToArray();
            // For an even count this is the upper middle value: 10, 12, 14 and 20 give 14.
            Console.WriteLine($"  {key,-10} {values[values.Length / 2],8:0.00}");
        }

        return 0;
    }

    /// <summary>
    /// Text that does not match leaves its figures out instead of failing. A line "  shadows  1.25
    /// ms" becomes the entry shadows = 1.25, and if a pass is printed twice the later value wins.
    /// </summary>
    private static Dictionary<string, double> Parse(string output)
    {
        var figures = new Dictionary<string, double>();
        var head = HeadLine().Match(output);
        if (head.Success)
        {
            figures["fps"] = double.Parse(head.Groups["fps"].Value, CultureInfo.InvariantCulture);
            figures["median ms"] = double.Parse(head.Groups["median"].Value, CultureInfo.InvariantCulture);
            figures["p95 ms"] = double.Parse(head.Groups["p95"].Value, CultureInfo.InvariantCulture);
            figures["worst ms"] = double.Parse(head.Groups["worst"].Value, CultureInfo.InvariantCulture);
        }

        foreach (Match pass in PassLine().Matches(output))
        {
            figures[pass.Groups["name"].Value] = double.Parse(pass.Groups["ms"].Value, CultureInfo.InvariantCulture);
        }

        var drawn = TriangleCount().Match(output);
        if (drawn.Success)
        {
            figures["triangles"] = double.Parse(drawn.Groups["count"].Value, CultureInfo.InvariantCulture);
        }

        return figures;
    }

    /// <summary>
    /// Walks up from the folder of the running binaries to the first one holding the solution file,
    /// so the command works from any current directory inside or outside the repository; the
    /// current directory is only the fallback.
    /// </summary>
    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Sandlot.slnx")))
            {
                return folder.FullName;
            }
        }

        return Directory.GetCurrentDirectory();
    }

    private static int Exec(string file, string arguments, out string output)
    {
        var start = new ProcessStartInfo(file, arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read to its end;
        // reading them one after the other could leave the child blocked on a full pipe.
        var error = process.StandardError.ReadToEndAsync();
        output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // Error text is appended after all the normal output, so the two are not in the order they
        // were written.
        output += error.Result;
        return process.ExitCode;
    }

    /// <summary>
    /// The dot does not match a line break, so all four figures must stand on one line.
    /// </summary>
    [GeneratedRegex(@"(?<fps>[0-9.]+) fps.*median (?<median>[0-9.]+) ms, 95th percentile (?<p95>[0-9.]+) ms, worst (?<worst>[0-9.]+) ms")]
    private static partial Regex HeadLine();

    /// <summary>
    /// Multiline lets ^ match at each line's start. Only the passes named here are picked up, so a
    /// new pass must be added to the list.
    /// </summary>
    [GeneratedRegex(@"^  (?<name>world|culling|shadows|opaque|effects|ui|present)\s+(?<ms>[0-9.]+) ms", RegexOptions.Multiline)]
    private static partial Regex PassLine();

    [GeneratedRegex(@"triangles (?<count>[0-9]+)")]
    private static partial Regex TriangleCount();
}
