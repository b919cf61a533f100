/*
 * Compiles a vertex and fragment pair with a shared set of defines, wraps the result in a raylib
 * material and looks up its uniform locations once. Callers check IsValid, then push values
 * through the Set overloads using the stored locations, while SetColor, SetTexture and the
 * Material reference change what a draw with this material uses. The object owns the shader and
 * the material's map array until Dispose, but not the textures placed in those maps.
 */
using System.Numerics;
using Raylib_cs;

namespace Sandlot.Desktop.Backend;

/// <summary>A compiled shader with its Raylib material and the locations of the uniforms the renderer sets.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    private Material _material;

    public ShaderProgram(string vertex, string fragment, bool instanced, bool textured = false, bool shadowCompare = false, bool oneTap = false)
    {
        // Both stages get the same prefix, so the values passed between them are declared alike.
        // The version string leads because GLSL accepts no directive before it.
        var prefix = Shaders.Version + (instanced ? Shaders.InstancedDefine : string.Empty) + (textured ? Shaders.TexturedDefine : string.Empty)
            + (shadowCompare ? Shaders.ShadowCompareDefine : string.Empty) + (oneTap ? Shaders.OneTapDefine : string.Empty);
        Shader = Raylib.LoadShaderFromMemory(prefix + vertex, prefix + fragment);
        // Raylib falls back to its default shader when compiling or linking fails, and that one
        // passes its validity check, so the id is compared as well.
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (instanced)
        {
            // Raylib feeds instance transforms through the attribute at the model-matrix slot.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }

        // The default material brings a newly allocated map array, which Dispose has to free.
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
        // A uniform that this variant does not declare, or that the GLSL compiler dropped as
        // unused, yields -1 here.
        SunDir = Raylib.GetShaderLocation(Shader, "sunDir");
        SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        Ambient = Raylib.GetShaderLocation(Shader, "ambient");
        FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        Lit = Raylib.GetShaderLocation(Shader, "lit");
        UseShadow = Raylib.GetShaderLocation(Shader, "useShadow");
        ShadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
        LightVp = Raylib.GetShaderLocation(Shader, "lightVP");
        ShadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
        FlashPos = Raylib.GetShaderLocation(Shader, "flashPos");
        FlashColor = Raylib.GetShaderLocation(Shader, "flashColor");
    }

    public Shader Shader { get; }

    public bool IsValid { get; }

    /// <summary>
    /// Returned by reference, so a caller's edits land in the stored struct and not in a copy.
    /// </summary>
    public ref Material Material => ref _material;

    public int SunDir { get; }

    public int SunColor { get; }

    public int Ambient { get; }

    public int FogColor { get; }

    public int FogRange { get; }

    public int ViewPos { get; }

    public int Lit { get; }

    public int UseShadow { get; }

    public int ShadowTexel { get; }

    public int LightVp { get; }

    public int ShadowMap { get; }

    /// <summary>The brightest short light of the frame: its position and reach, and its colour times its brightness.</summary>
    public int FlashPos { get; }

    public int FlashColor { get; }

    public void SetColor(Color color) => _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    public void SetTexture(MaterialMapIndex map, Texture2D texture) => _material.Maps[(int)map].Texture = texture;

    /// <summary>
    /// A location of -1 is skipped, so the renderer can set the same uniforms on each variant
    /// without asking which ones it has.
    /// </summary>
    public void Set(int location, int value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Int);
        }
    }

    public void Set(int location, float value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Float);
        }
    }

    public void Set(int location, Vector2 value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec2);
        }
    }

    public void Set(int location, Vector3 value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);
        }
    }

    public void Set(int location, Vector4 value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec4);
        }
    }

    public void Set(int location, Matrix4x4 value)
    {
        if (location >= 0)
        {
            Raylib.SetShaderValueMatrix(Shader, location, value);
        }
    }

    /// <summary>
    /// UnloadMaterial is avoided because it would also unload the textures in the maps, which other
    /// code still uses.
    /// </summary>
    public void Dispose()
    {
        // The material's maps point at textures owned elsewhere; only the maps array and the shader belong here.
        NativeMemoryFree();
        Raylib.UnloadShader(Shader);
    }

    /// <summary>
    /// Clearing the pointer keeps a second call from freeing the array twice; setting a colour or
    /// texture afterwards would dereference null.
    /// </summary>
    private void NativeMemoryFree()
    {
        if (_material.Maps != null)
        {
            Raylib.MemFree(_material.Maps);
            _material.Maps = null;
        }
    }
}
