using Sandlot.Desktop.Backend;
using Sandlot.Desktop.Server;

namespace Sandlot.Desktop;

internal static class Program
{
    private static int Main(string[] args) => DesktopCommandLine.Create(Run).Parse(args).Invoke();

    /// <summary>The room service on its own, without a window, or the game in its window.</summary>
    private static int Run(DesktopOptions options) =>
        options.Server ? ServerProgram.Run(options) : DesktopHost.Run(options);
}
