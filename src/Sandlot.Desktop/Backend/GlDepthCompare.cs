namespace Sandlot.Desktop.Backend;

/// <summary>
/// Turns on depth comparison for a depth texture, which Raylib's own texture calls cannot set. A shadow sampler then
/// compares and blends the four texels around a point in one lookup, which a software rasteriser runs far faster than
/// four lookups and the blend in the shader. The two calls are the oldest of OpenGL, exported by the system's GL
/// library on every desktop; where they cannot be found the shader keeps doing the work itself.
/// </summary>
internal static unsafe class GlDepthCompare
{
    private const int Texture2D = 0x0DE1;
    private const int TextureMagFilter = 0x2800;
    private const int TextureMinFilter = 0x2801;
    private const int Linear = 0x2601;
    private const int TextureCompareMode = 0x884C;
    private const int TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;

    private static bool s_resolved;
    private static delegate* unmanaged<int, int, int, void> s_texParameteri;
    private static delegate* unmanaged<int, uint, void> s_bindTexture;
    private static delegate* unmanaged<int, int, int*, void> s_getTexParameteriv;

    /// <summary>Whether the GL calls were found.</summary>
    public static bool IsAvailable
    {
        get
        {
            Resolve();
            return s_texParameteri != null && s_bindTexture != null && s_getTexParameteriv != null;
        }
    }

    /// <summary>
    /// Makes <paramref name="textureId"/> answer shadow-sampler lookups with a blended comparison; false when the calls
    /// are missing or the texture did not take the setting (a GL library other than the window's, for one).
    /// </summary>
    public static bool Enable(uint textureId)
    {
        if (!IsAvailable)
        {
            return false;
        }

        s_bindTexture(Texture2D, textureId);
        s_texParameteri(Texture2D, TextureMinFilter, Linear);
        s_texParameteri(Texture2D, TextureMagFilter, Linear);
        s_texParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        s_texParameteri(Texture2D, TextureCompareFunc, LessOrEqual);
        var mode = 0;
        s_getTexParameteriv(Texture2D, TextureCompareMode, &mode);
        s_bindTexture(Texture2D, 0);
        return mode == CompareRefToTexture;
    }

    /// <summary>Tries the setting on a small texture of its own; call once a window (and its GL context) exists.</summary>
    public static bool Works()
    {
        if (!IsAvailable)
        {
            return false;
        }

        var probe = Raylib_cs.Rlgl.LoadTextureDepth(4, 4, false);
        try
        {
            return probe != 0 && Enable(probe);
        }
        finally
        {
            Raylib_cs.Rlgl.UnloadTexture(probe);
        }
    }

    private static void Resolve()
    {
        if (s_resolved)
        {
            return;
        }

        s_resolved = true;
        if (SystemGl.TryGetExport("glTexParameteri", out var texParameteri)
            && SystemGl.TryGetExport("glBindTexture", out var bindTexture)
            && SystemGl.TryGetExport("glGetTexParameteriv", out var getTexParameteriv))
        {
            s_texParameteri = (delegate* unmanaged<int, int, int, void>)texParameteri;
            s_bindTexture = (delegate* unmanaged<int, uint, void>)bindTexture;
            s_getTexParameteriv = (delegate* unmanaged<int, int, int*, void>)getTexParameteriv;
        }
    }
}
