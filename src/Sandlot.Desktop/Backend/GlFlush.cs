using Raylib_cs;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// Hands what has been drawn so far to the GL without waiting for it. A software rasteriser only starts shading a
/// frame's pixels when it is flushed, which is otherwise at the swap: flushed in parts, its threads shade the first
/// draws while the main thread is still preparing the next ones, and the swap waits only for the last part. On a
/// graphics card the call costs next to nothing. Raylib does not wrap it, so it is taken from the system's GL library,
/// through <see cref="SystemGl"/>; where it cannot be found nothing is flushed early.
/// </summary>
internal static unsafe class GlFlush
{
    private static bool s_resolved;
    private static delegate* unmanaged<void> s_flush;

    /// <summary>Draws Raylib's pending batch and starts the GL on everything drawn so far.</summary>
    public static void Now()
    {
        Resolve();
        if (s_flush == null)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        s_flush();
    }

    private static void Resolve()
    {
        if (s_resolved)
        {
            return;
        }

        s_resolved = true;
        if (SystemGl.TryGetExport("glFlush", out var flush))
        {
            s_flush = (delegate* unmanaged<void>)flush;
        }
    }
}
