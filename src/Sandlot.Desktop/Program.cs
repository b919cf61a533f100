namespace Sandlot.Desktop;

internal static class Program
{
    private static int Main()
    {
        Console.WriteLine("Sandlot: the window is not built yet.");
        return 0;
    }
}
