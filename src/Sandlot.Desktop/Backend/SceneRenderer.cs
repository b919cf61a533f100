using System.Numerics;
using Raylib_cs;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using RlMesh = Raylib_cs.Mesh;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// Draws a world's render scene: static geometry merged per material and ground cell, moving meshes instanced per
/// mesh and material, everything culled against the camera, a sun shadow map (or blob shadows on the lowest quality),
/// fog over a sky gradient, then particles, lines and trails. Order of one frame: gather, shadows, surfaces, effects.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    private const int ShadowSlot = 6;

    /// <summary>
    /// The surfaces are handed to the GL in parts of about this many triangles by default, so a software rasteriser
    /// shades each part while the next is prepared (see GlFlush): about a quarter of a full room's view, as fewer
    /// larger parts leave more for the swap to wait for and many small ones each cost the rasteriser a pass over its tiles.
    /// </summary>
    public const int DefaultDrawPartTriangles = 6000;

    private readonly ShaderProgram _surface;
    private readonly ShaderProgram _surfaceTextured;
    private readonly ShaderProgram _surfaceInstanced;
    private readonly ShaderProgram _surfaceInstancedTextured;

    // The same four with one shadow lookup a pixel, for what is far away or small on screen.
    private readonly ShaderProgram _surfaceDistant;
    private readonly ShaderProgram _surfaceDistantTextured;
    private readonly ShaderProgram _surfaceDistantInstanced;
    private readonly ShaderProgram _surfaceDistantInstancedTextured;
    private readonly ShaderProgram _depth;
    private readonly ShaderProgram _depthInstanced;
    private readonly Shader _copyDepth;
    private readonly Dictionary<(int MeshId, bool Textured), RlMesh> _gpuMeshes = [];
    private readonly Dictionary<(Engine.Rendering.Mesh, ShadingKind), InstanceBatch> _batches = [];
    private readonly List<InstanceBatch> _batchList = [];
    private readonly List<StaticChunk> _chunks = [];
    private int[] _chunkOrder = [];
    private float[] _chunkKeys = [];
    private readonly Texture2D _white;

    // The surface programs, and where the far shadow map's uniforms sit in each of them.
    private readonly ShaderProgram[] _surfacePrograms;
    private readonly int[] _farScaleLocation;
    private readonly int[] _farOffsetLocation;
    private int _staticVersion = -1;
    private int _trianglesSinceFlush;
    private World? _staticWorld;

    public SceneRenderer()
    {
        ShadowCompare = GlDepthCompare.Works();
        _surface = new ShaderProgram(Shaders.SurfaceVertex, Shaders.SurfaceFragment, instanced: false, shadowCompare: ShadowCompare);
        _surfaceTextured = new ShaderProgram(Shaders.SurfaceVertex, Shaders.SurfaceFragment, instanced: false, textured: true, ShadowCompare);
        _surfaceInstanced = new ShaderProgram(Shaders.SurfaceVertex, Shaders.SurfaceFragment, instanced: true, shadowCompare: ShadowCompare);
        _surfaceInstancedTextured = new ShaderProgram(Shaders.SurfaceVertex, Shaders.SurfaceFragment, instanced: true, textured: true, ShadowCompare);
        _surfaceDistant = new ShaderProgram(Shaders.SurfaceVertex, Shaders.SurfaceFragment, instanced: false, shadowCompare: ShadowCompare, oneTap: true);
        _surfaceDistantTextured = new ShaderProgram(Shaders.SurfaceVertex, Shaders.SurfaceFragment, instanced: false, textured: true, ShadowCompare, oneTap: true);
        _surfaceDistantInstanced = new ShaderProgram(Shaders.SurfaceVertex, Shaders.SurfaceFragment, instanced: true, shadowCompare: ShadowCompare, oneTap: true);
        _surfaceDistantInstancedTextured = new ShaderProgram(Shaders.SurfaceVertex, Shaders.SurfaceFragment, instanced: true, textured: true, ShadowCompare, oneTap: true);
        _depth = new ShaderProgram(Shaders.DepthVertex, Shaders.DepthFragment, instanced: false);
        _depthInstanced = new ShaderProgram(Shaders.DepthVertex, Shaders.DepthFragment, instanced: true);
        _copyDepth = Raylib.LoadShaderFromMemory(Shaders.Version + Shaders.CopyDepthVertex, Shaders.Version + Shaders.CopyDepthFragment);
        _surfacePrograms = [_surface, _surfaceTextured, _surfaceInstanced, _surfaceInstancedTextured, _surfaceDistant, _surfaceDistantTextured, _surfaceDistantInstanced, _surfaceDistantInstancedTextured];
        _farScaleLocation = new int[_surfacePrograms.Length];
        _farOffsetLocation = new int[_surfacePrograms.Length];
        for (var i = 0; i < _surfacePrograms.Length; i++)
        {
            _farScaleLocation[i] = Raylib.GetShaderLocation(_surfacePrograms[i].Shader, "shadowFarScale");
            _farOffsetLocation[i] = Raylib.GetShaderLocation(_surfacePrograms[i].Shader, "shadowFarOffset");
        }

        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Triangles in each part the surfaces are handed to the GL in; 0 hands them over whole at the end of the frame.</summary>
    public int DrawPartTriangles { get; init; } = DefaultDrawPartTriangles;

    /// <summary>False when a shader failed to compile; the renderer then draws with Raylib's plain shader.</summary>
    public bool ShadersValid => Array.TrueForAll(_surfacePrograms, p => p.IsValid)
        && _depth.IsValid && _depthInstanced.IsValid && Raylib.IsShaderValid(_copyDepth) && _copyDepth.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Whether shadow lookups compare and blend in the texture (see GlDepthCompare), or the shader does it with four lookups; the shaders are built to match.</summary>
    public bool ShadowCompare { get; }

    /// <summary>Meshes drawn last frame: static chunks, instanced draws and the instances in them.</summary>
    public int ChunkDraws { get; private set; }

    public int InstanceDraws { get; private set; }

    public int InstancesDrawn { get; private set; }

    /// <summary>Triangles handed to the rasteriser for the camera last frame, opaque and see-through.</summary>
    public int TrianglesDrawn { get; private set; }

    public void Draw(World world, PassTimings timings)
    {
        var scene = world.Rendering;
        var lighting = scene.Lighting;
        var camera = scene.ViewCamera;
        Raylib.ClearBackground(GlSpace.ToRaylib(HorizonColor(lighting)));
        if (camera == null)
        {
            Raylib.DrawText("No camera shows this scene", 20, 20, 20, Color.RayWhite);
            return;
        }

        EnsureStatic(world);
        var useShadowMap = scene.Quality.UsesShadowMap && ShadersValid;
        EnsureShadowMap(useShadowMap ? scene.Quality.ShadowMapSize : 0);
        useShadowMap &= _shadowMapUsable;
        var shadowBox = ShadowBox(camera, lighting);
        var farShadowBox = FarShadowBox(camera, lighting);
        Gather(scene, camera, world.Time.StepInterpolation, shadowBox, useShadowMap);
        timings.Lap(1);

        var lightVp = Matrix4x4.Identity;
        if (useShadowMap)
        {
            lightVp = RenderShadowMap(lighting, shadowBox, farShadowBox);
        }

        timings.Lap(2);

        var position = camera.Transform.Position;
        PickFlash(scene, position);
        var shake = ShakeOffset(scene, camera, world.Time.UnscaledTime);
        var view = new Camera3D
        {
            Position = GlSpace.Mirror(position + shake),
            Target = GlSpace.Mirror(position + camera.Transform.Forward + (shake * 1.5f)),
            Up = GlSpace.Mirror(camera.Transform.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(view);
        for (var i = 0; i < _surfacePrograms.Length; i++)
        {
            SetFrameUniforms(i, lighting, position, useShadowMap, lightVp);
        }

        // The shadow map sits on a texture unit of its own that Raylib's material binding never touches.
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(useShadowMap ? _shadowMap.Depth.Id : _white.Id);
        Rlgl.ActiveTextureSlot(0);
        SortChunks(position);
        DrawSurfaces(camera, transparent: false);
        DrawSky(camera, lighting);
        if (DrawPartTriangles > 0)
        {
            // What is left of the opaque surfaces is shaded while the effects and the HUD are prepared.
            GlFlush.Now();
            _trianglesSinceFlush = 0;
        }
        timings.Lap(3);

        if (!useShadowMap)
        {
            DrawBlobShadows();
        }

        DrawSurfaces(camera, transparent: true);
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        DrawEffects(scene, camera);
        Raylib.EndMode3D();
        timings.Lap(4);
    }

    private static Engine.Mathematics.Color HorizonColor(SceneLighting lighting) => lighting.FogEnabled ? lighting.FogColor : lighting.SkyColor;

    /// <summary>
    /// The sky's gradient, from a deeper colour at the top of the screen to the horizon's at the bottom, on a quad just
    /// inside the far plane facing the camera, drawn after the opaque surfaces: the depth test then skips every pixel
    /// something stands in front of, and a software rasteriser fills only the sky it shows.
    /// </summary>
    private static void DrawSky(Camera camera, SceneLighting lighting)
    {
        var sky = lighting.SkyColor;
        var horizon = GlSpace.ToRaylib(HorizonColor(lighting));
        var top = GlSpace.ToRaylib(new Engine.Mathematics.Color(sky.R * 0.75f, sky.G * 0.82f, MathF.Min(1f, sky.B * 1.05f)));
        var transform = camera.Transform;
        var distance = camera.FarClip * 0.98f;
        var halfHeight = distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * 1.02f;
        var halfWidth = halfHeight * Raylib.GetScreenWidth() / MathF.Max(1f, Raylib.GetScreenHeight());
        var centre = transform.Position + (transform.Forward * distance);
        var up = transform.Up * halfHeight;
        var right = transform.Right * halfWidth;
        var topLeft = GlSpace.Mirror(centre + up - right);
        var topRight = GlSpace.Mirror(centre + up + right);
        var bottomLeft = GlSpace.Mirror(centre - up - right);
        var bottomRight = GlSpace.Mirror(centre - up + right);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(topLeft.X, topLeft.Y, topLeft.Z);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, 255);
        Rlgl.Vertex3f(bottomLeft.X, bottomLeft.Y, bottomLeft.Z);
        Rlgl.Vertex3f(bottomRight.X, bottomRight.Y, bottomRight.Z);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(topRight.X, topRight.Y, topRight.Z);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
    }

    private void SetFrameUniforms(int index, SceneLighting lighting, Vector3 cameraPosition, bool shadows, Matrix4x4 lightVp)
    {
        var program = _surfacePrograms[index];
        program.Set(program.SunDir, GlSpace.Mirror(lighting.SunDirection));
        program.Set(program.SunColor, GlSpace.ToVector(lighting.SunColor) * lighting.SunIntensity);
        program.Set(program.Ambient, GlSpace.ToVector(lighting.AmbientColor));
        program.Set(program.FogColor, GlSpace.ToVector(lighting.FogColor));
        program.Set(program.FogRange, lighting.FogEnabled ? new Vector2(lighting.FogStart, lighting.FogEnd) : new Vector2(1e8f, 1e9f));
        program.Set(program.ViewPos, GlSpace.Mirror(cameraPosition));
        program.Set(program.UseShadow, shadows ? 1 : 0);
        program.Set(program.ShadowTexel, shadows ? new Vector3(1f / _shadowSize, _shadowSize, _shadowDepthPerTexel) : Vector3.Zero);
        program.Set(program.LightVp, lightVp);
        program.Set(program.ShadowMap, ShadowSlot);
        program.Set(_farScaleLocation[index], _shadowFarScale);
        program.Set(_farOffsetLocation[index], _shadowFarOffset);
        program.Set(program.FlashPos, _flashPosition);
        program.Set(program.FlashColor, _flashColor);
    }

    /// <summary>
    /// Picks the shader for a texture (or none) and sets the colour, texture and lighting of what is drawn next; a
    /// distant draw (a cell drawn simpler for its distance, a mesh drawn simpler for its size on screen) takes one shadow lookup a pixel.
    /// </summary>
    private ShaderProgram Apply(bool instanced, Engine.Rendering.Texture? texture, Color color, bool lit, bool distant)
    {
        var textured = IsTextured(texture);
        var program = (instanced, textured, distant) switch
        {
            (false, false, false) => _surface,
            (false, true, false) => _surfaceTextured,
            (true, false, false) => _surfaceInstanced,
            (true, true, false) => _surfaceInstancedTextured,
            (false, false, true) => _surfaceDistant,
            (false, true, true) => _surfaceDistantTextured,
            (true, false, true) => _surfaceDistantInstanced,
            (true, true, true) => _surfaceDistantInstancedTextured,
        };
        program.SetColor(color);
        if (textured)
        {
            program.SetTexture(MaterialMapIndex.Albedo, TextureFor(texture));
        }

        program.Set(program.Lit, lit ? 1 : 0);
        return program;
    }

    private static bool IsTextured(Engine.Rendering.Texture? texture) => texture != null && texture.Version != 0;

    private void DrawSurfaces(Camera camera, bool transparent)
    {
        if (transparent)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
        }
        else
        {
            ChunkDraws = 0;
            InstanceDraws = 0;
            InstancesDrawn = 0;
            TrianglesDrawn = 0;
        }

        // Opaque: the small moving things first, then the static cells nearest first, so the depth test spares hidden
        // pixels their shading. See-through: the cells farthest first, so nearer glass blends over farther.
        if (transparent)
        {
            DrawChunks(camera, transparent);
            DrawBatches(transparent);
        }
        else
        {
            DrawBatches(transparent);
            DrawChunks(camera, transparent);
        }

        if (transparent)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
    }

    private void DrawChunks(Camera camera, bool transparent)
    {
        var frustum = camera.Frustum;
        var eye = camera.Transform.Position;
        for (var o = 0; o < _chunks.Count; o++)
        {
            var chunk = _chunks[_chunkOrder[transparent ? _chunks.Count - 1 - o : o]];
            if (chunk.Transparent != transparent || !frustum.Intersects(chunk.Bounds))
            {
                continue;
            }

            // The colours are in the chunk's vertices.
            var level = LodForDistance(Vector3.Distance(eye, Vector3.Clamp(eye, chunk.Bounds.Min, chunk.Bounds.Max)));
            var program = Apply(instanced: false, chunk.Texture, Color.White, chunk.Lit, distant: level > 0);
            var mesh = chunk.Levels[level];
            Raylib.DrawMesh(mesh, program.Material, Matrix4x4.Identity);
            ChunkDraws++;
            Submitted(mesh.TriangleCount);
            TrianglesDrawn += mesh.TriangleCount;
        }
    }

    /// <summary>
    /// Orders the static cells nearest first, and by shader before that, so the order does not switch programs back
    /// and forth. A cell's key is its far side: a cell around the camera (the ground) stretches far and comes late,
    /// behind the things standing on it.
    /// </summary>
    private void SortChunks(Vector3 eye)
    {
        if (_chunkOrder.Length != _chunks.Count)
        {
            _chunkOrder = new int[_chunks.Count];
            _chunkKeys = new float[_chunks.Count];
        }

        for (var i = 0; i < _chunks.Count; i++)
        {
            var chunk = _chunks[i];
            var program = (IsTextured(chunk.Texture) ? 2 : 0) + (chunk.Lit ? 0 : 1);
            _chunkOrder[i] = i;
            _chunkKeys[i] = (program * 1e6f) + Vector3.Distance(eye, chunk.Bounds.Center) + chunk.Bounds.Radius;
        }

        Array.Sort(_chunkKeys, _chunkOrder);
    }

    private void DrawBatches(bool transparent)
    {
        for (var i = 0; i < _batchList.Count; i++)
        {
            var batch = _batchList[i];
            if (batch.VisibleCount == 0 || batch.Shading.Transparent != transparent)
            {
                continue;
            }

            // The colour comes with each instance.
            var textured = batch.Shading.Texture != null;
            for (var level = 0; level < LodLevels; level++)
            {
                if (batch.Levels[level].Count > 0)
                {
                    var program = Apply(instanced: true, batch.Shading.Texture, Color.White, batch.Shading.Lit, distant: level > 0);
                    DrawInstances(GpuMesh(Lod(batch.Mesh, level), textured), program, batch.Levels[level]);
                }
            }
        }
    }

    private void DrawInstances(RlMesh mesh, ShaderProgram program, FrameList<Matrix4x4> instances)
    {
        if (instances.Count == 0)
        {
            return;
        }

        Raylib.DrawMeshInstanced(mesh, program.Material, instances.Items, instances.Count);
        InstanceDraws++;
        InstancesDrawn += instances.Count;
        TrianglesDrawn += mesh.TriangleCount * instances.Count;
        Submitted(mesh.TriangleCount * instances.Count);
    }

    /// <summary>Counts the triangles handed over since the last flush, and flushes once there are enough to keep the rasteriser busy.</summary>
    private void Submitted(int triangles)
    {
        _trianglesSinceFlush += triangles;
        if (DrawPartTriangles > 0 && _trianglesSinceFlush >= DrawPartTriangles)
        {
            GlFlush.Now();
            _trianglesSinceFlush = 0;
        }
    }

    public void Dispose()
    {
        ReleaseStatic();
        foreach (var mesh in _gpuMeshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        _gpuMeshes.Clear();
        ReleaseTextures();
        if (_softDot.Id != 0)
        {
            Raylib.UnloadTexture(_softDot);
        }

        if (_blobTexture.Id != 0)
        {
            Raylib.UnloadTexture(_blobTexture);
        }

        EnsureShadowMap(0);
        _surface.Dispose();
        _surfaceTextured.Dispose();
        _surfaceInstanced.Dispose();
        _surfaceInstancedTextured.Dispose();
        _surfaceDistant.Dispose();
        _surfaceDistantTextured.Dispose();
        _surfaceDistantInstanced.Dispose();
        _surfaceDistantInstancedTextured.Dispose();
        _depth.Dispose();
        _depthInstanced.Dispose();
        Raylib.UnloadShader(_copyDepth);
    }
}
