using System.Runtime.InteropServices;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// The system's GL library, for the few calls Raylib does not wrap. The oldest calls of OpenGL are exported by it on
/// every desktop; a call that cannot be found is reported as missing, and its caller does without it.
/// </summary>
internal static class SystemGl
{
    private static readonly string[] s_libraries =
    [
        "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL",
    ];

    private static bool s_loaded;
    private static nint s_library;

    /// <summary>The address of the GL function <paramref name="name"/>, or false where the library or the call is missing.</summary>
    public static bool TryGetExport(string name, out nint address)
    {
        address = 0;
        var library = Library();
        return library != 0 && NativeLibrary.TryGetExport(library, name, out address);
    }

    private static nint Library()
    {
        if (!s_loaded)
        {
            s_loaded = true;
            foreach (var name in s_libraries)
            {
                if (NativeLibrary.TryLoad(name, out s_library))
                {
                    break;
                }
            }
        }

        return s_library;
    }
}
