using System.Runtime.InteropServices;

namespace Sandlot.Desktop.Backend;

/// <summary>The one Raylib call the bindings do not pass arguments to: copying between framebuffers.</summary>
internal sealed partial class SceneRenderer
{
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
