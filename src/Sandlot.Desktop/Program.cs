using Sandlot.Desktop.Backend;

namespace Sandlot.Desktop;

internal static class Program
{
    private static int Main(string[] args) => DesktopCommandLine.Create(DesktopHost.Run).Parse(args).Invoke();
}
