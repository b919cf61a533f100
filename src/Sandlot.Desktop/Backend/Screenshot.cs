/*
 * Flushes raylib's pending draws, reads the frame back into a native image and exports it,
 * reporting failure on stderr and as false instead of throwing for path and I/O errors.
 */
using Raylib_cs;

namespace Sandlot.Desktop.Backend;

/// <summary>Writes what the window shows right now (before the swap) to a PNG file.</summary>
internal static class Screenshot
{
    public static bool Write(string path)
    {
        // Shapes and text still queued in raylib's batch are not in the framebuffer yet, so
        // without this flush they would be missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            var directory = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            if (!Raylib.ExportImage(image, full))
            {
                Console.Error.WriteLine($"error: cannot write the screenshot to \"{full}\"");
                return false;
            }

            Console.WriteLine($"screenshot written to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"error: cannot write the screenshot to \"{path}\": {e.Message}");
            return false;
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not track, so it is
            // released on success, failure and exception alike.
            Raylib.UnloadImage(image);
        }
    }
}
