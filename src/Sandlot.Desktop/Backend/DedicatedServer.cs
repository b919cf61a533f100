namespace Sandlot.Desktop.Backend;

/// <summary>The room service on its own, without a window (see <see cref="Server.ServerProgram"/>).</summary>
internal static class DedicatedServer
{
    public static int Run(DesktopOptions options) => Server.ServerProgram.Run(options);
}
