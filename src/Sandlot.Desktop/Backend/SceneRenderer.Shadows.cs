using System.Numerics;
using Raylib_cs;
using Sandlot.Engine.Rendering;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// The sun's shadow maps: depth seen from the sun over boxes ahead of the camera, in the two halves of one depth
/// texture, so the surface shader looks up one of them with one lookup. The near box, in the left half, covers the
/// first stretch of the view densely and moves in coarse steps; its static casters are drawn into a map of their own
/// only when it moves (or the static set changes). Each frame copies that map back over the texels the moving casters
/// covered last frame and cover now (a software rasteriser pays for every texel copied), then draws the moving
/// casters on top. The far box, in the right half, covers the whole shadow distance with the static casters only,
/// redrawn when its own, larger box steps, for the ground beyond the near box.
/// </summary>
internal sealed partial class SceneRenderer
{
    // The box moves in steps of this many texels; it is that much larger so it still covers the view between steps.
    private const int ShadowStepTexels = 32;

    // How far ahead of the camera the map reaches at most: a map spread over the whole shadow distance leaves a hand's
    // width of ground per texel near the camera, where shadows are looked at, and their edges come out as stairs.
    private const float ShadowReach = 40f;

    // Casters this far beyond the box towards the sun still reach it with their shadows.
    private const float ShadowDepthPadding = 150f;

    private RenderTexture2D _shadowMap;
    private RenderTexture2D _shadowStatic;
    private int _shadowSize;
    private bool _shadowMapUsable = true;

    /// <summary>How many times a static shadow map was drawn again since the renderer started.</summary>
    public int StaticShadowRedraws { get; private set; }

    /// <summary>Texels of the near map given their static depth back last frame.</summary>
    public int ShadowTexelsCopied { get; private set; }

    /// <summary>What one rectangle around all the moving casters (this frame and last) would have refreshed, for comparison.</summary>
    public int ShadowTexelsInBoundingRect { get; private set; }

    // The texels of the near half that hold moving casters, drawn over the static depth last frame.
    private ulong _movingTiles;
    private TexelRect _movingRect;
    private bool _staticShadowValid;
    private Matrix4x4 _staticShadowVp;

    /// <summary>
    /// One texel's width, in the shadow map's depth units as the surface shader sees them: the depth bias is a few
    /// texels of slope, so it grows with the texels and not with the depth range the box happens to span.
    /// </summary>
    private float _shadowDepthPerTexel;

    // Whether the far half of the shadow map holds the static casters over the far box.
    private bool _farShadowValid;
    private Matrix4x4 _farShadowVp;

    // Far-map coordinates from near-map ones: x and y scale, depth scale, and how much coarser the far map's texels are.
    private Vector3 _shadowFarScale;
    private Vector3 _shadowFarOffset;

    private void EnsureShadowMap(int size)
    {
        if (size == _shadowSize)
        {
            return;
        }

        if (_shadowSize > 0)
        {
            Rlgl.UnloadFramebuffer(_shadowMap.Id);
            Rlgl.UnloadFramebuffer(_shadowStatic.Id);
            _shadowMap = default;
            _shadowStatic = default;
        }

        _shadowSize = size;
        _staticShadowValid = false;
        _farShadowValid = false;
        if (size > 0)
        {
            _shadowMap = LoadDepthTarget(2 * size, size);
            _shadowStatic = LoadDepthTarget(size, size);
            // A texture that refuses the setting would answer the shaders' comparisons with nonsense: no shadows then.
            _shadowMapUsable = !ShadowCompare || GlDepthCompare.Enable(_shadowMap.Depth.Id);
        }
    }

    /// <summary>A framebuffer with only a depth texture; Raylib's render-texture calls take it with a placeholder colour texture of the right size.</summary>
    private static RenderTexture2D LoadDepthTarget(int width, int height)
    {
        var fbo = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(fbo);
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
        };
    }

    private ShadowSphere ShadowBox(Camera camera, SceneLighting lighting) => ShadowBox(camera, Math.Clamp(lighting.ShadowDistance, 5f, ShadowReach));

    /// <summary>The box of the far map: the whole shadow distance, for the static casters beyond the near box.</summary>
    private ShadowSphere FarShadowBox(Camera camera, SceneLighting lighting) => ShadowBox(camera, MathF.Max(5f, lighting.ShadowDistance));

    private ShadowSphere ShadowBox(Camera camera, float distance)
    {
        var forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        // The camera sits a little inside the back of the box, and the box reaches the distance straight ahead.
        var radius = distance * 0.6f;
        var step = _shadowSize > 0 ? radius * 2f / _shadowSize * ShadowStepTexels : 0f;
        return new ShadowSphere(camera.Transform.Position + (flat * distance * 0.4f), radius + step, step);
    }

    /// <summary>
    /// Draws the casters into the shadow maps; returns the near map's view-projection for the surface shader, and
    /// leaves how to reach the far map from the near map's coordinates in <see cref="_shadowFarScale"/> and <see cref="_shadowFarOffset"/>.
    /// </summary>
    private Matrix4x4 RenderShadowMap(SceneLighting lighting, ShadowSphere box, ShadowSphere farBox)
    {
        var sun = GlSpace.Mirror(lighting.SunDirection);
        var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, sun, up);

        var projection = ShadowProjection(view, box);
        var viewProjection = view * projection;
        var farProjection = ShadowProjection(view, farBox);
        var farViewProjection = view * farProjection;
        var depthPerTexel = ShadowDepthPerTexel(box);
        _shadowDepthPerTexel = depthPerTexel;

        // Both maps look along the sun with no perspective, so the far map's coordinates are the near map's scaled
        // and moved on each axis: two points fix the scale and the offset.
        var n0 = ShadowCoordinates(Vector3.Zero, projection);
        var n1 = ShadowCoordinates(Vector3.One, projection);
        var f0 = ShadowCoordinates(Vector3.Zero, farProjection);
        var f1 = ShadowCoordinates(Vector3.One, farProjection);
        var scale = (f1 - f0) / (n1 - n0);
        _shadowFarScale = new Vector3(scale.X, scale.Z, ShadowDepthPerTexel(farBox) / depthPerTexel);
        _shadowFarOffset = f0 - (scale * n0);

        if (!_farShadowValid || farViewProjection != _farShadowVp)
        {
            // Far away the coarse meshes are what the camera sees, and a coarser map's bias covers their difference.
            RenderStaticCasters(_shadowMap, _shadowSize, view, farProjection, farBox, coarse: true);
            StaticShadowRedraws++;
            _farShadowVp = farViewProjection;
            _farShadowValid = true;
        }

        var moving = MovingCasterRect(viewProjection);
        var movingTiles = MovingCasterTiles(viewProjection);
        var copy = movingTiles;
        if (!_staticShadowValid || viewProjection != _staticShadowVp)
        {
            // The detailed meshes, as the camera sees them inside the near box: a coarse ground casting onto the
            // detailed one would stand above it in places and shade it in blotches no small bias hides.
            RenderStaticCasters(_shadowStatic, 0, view, projection, box, coarse: false);
            StaticShadowRedraws++;
            _staticShadowVp = viewProjection;
            _staticShadowValid = true;
            copy = ShadowTiles.All;
        }

        // What was darkened last frame gets its static depth back too, so a caster that moved leaves no shadow behind;
        // the tiles are cut to the rectangle round the casters, which is the smaller of the two for a lone caster.
        var bounding = copy == ShadowTiles.All ? new TexelRect(0, 0, _shadowSize, _shadowSize) : moving.Union(_movingRect);
        CopyStaticDepth(copy | _movingTiles, bounding);
        ShadowTexelsInBoundingRect = bounding.Width * bounding.Height;
        _movingTiles = movingTiles;
        _movingRect = moving;
        if (!moving.IsEmpty)
        {
            BeginShadowTarget(_shadowMap, view, projection);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(moving.X0, moving.Y0, moving.Width, moving.Height);
            Rlgl.Viewport(0, 0, _shadowSize, _shadowSize);
            for (var i = 0; i < _batchList.Count; i++)
            {
                var batch = _batchList[i];
                if (batch.Casters.Count > 0)
                {
                    Raylib.DrawMeshInstanced(GpuMesh(Coarse(batch.Mesh), textured: false), _depthInstanced.Material, batch.Casters.Items, batch.Casters.Count);
                }
            }

            EndShadowTarget();
        }

        return Matrix4x4.Transpose(viewProjection);
    }

    /// <summary>The texels of the near map the moving casters can darken.</summary>
    private TexelRect MovingCasterRect(Matrix4x4 viewProjection)
    {
        var rect = TexelRect.Empty;
        for (var i = 0; i < _batchList.Count; i++)
        {
            var batch = _batchList[i];
            rect = ShadowFootprint.Add(rect, batch.CasterSpheres.Span, viewProjection, _shadowSize);
        }

        return rect;
    }

    /// <summary>The tiles of the near map the moving casters can darken.</summary>
    private ulong MovingCasterTiles(Matrix4x4 viewProjection)
    {
        var tiles = 0UL;
        for (var i = 0; i < _batchList.Count; i++)
        {
            tiles = ShadowTiles.Add(tiles, _batchList[i].CasterSpheres.Span, viewProjection, _shadowSize);
        }

        return tiles;
    }

    /// <summary>
    /// Copies the static depth into the <paramref name="tiles"/> of the near half, inside <paramref name="within"/>, with a quad each row run (a
    /// framebuffer blit of depth is far slower on the software renderer), after clearing them to far so only nearer
    /// depths need writing.
    /// </summary>
    private void CopyStaticDepth(ulong tiles, TexelRect within)
    {
        ShadowTexelsCopied = 0;
        if (tiles == 0 || within.IsEmpty)
        {
            return;
        }

        Span<TexelRect> runs = stackalloc TexelRect[ShadowTiles.Across * ShadowTiles.Across];
        var count = ShadowTiles.Runs(tiles, _shadowSize, runs);
        Raylib.BeginTextureMode(_shadowMap);
        Rlgl.EnableScissorTest();
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < count; i++)
        {
            var rect = runs[i].Intersect(within);
            if (rect.IsEmpty)
            {
                continue;
            }

            Rlgl.Scissor(rect.X0, rect.Y0, rect.Width, rect.Height);
            Raylib.ClearBackground(Color.White);
            Raylib.BeginShaderMode(_copyDepth);
            Rlgl.SetTexture(_shadowStatic.Depth.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.TexCoord2f(0f, 1f);
            Rlgl.Vertex2f(0f, 0f);
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex2f(0f, _shadowSize);
            Rlgl.TexCoord2f(1f, 0f);
            Rlgl.Vertex2f(_shadowSize, _shadowSize);
            Rlgl.TexCoord2f(1f, 1f);
            Rlgl.Vertex2f(_shadowSize, 0f);
            Rlgl.End();
            Raylib.EndShaderMode();
            // Drawn before the scissor moves on to the next run.
            Rlgl.DrawRenderBatchActive();
            ShadowTexelsCopied += rect.Width * rect.Height;
        }

        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        EndShadowTarget();
    }

    /// <summary>
    /// The light's box around a shadow sphere. Its centre moves in whole steps along all three axes of the light, so
    /// the matrix, and with it the static casters' depth, stays the same between steps (and shadow edges do not crawl).
    /// </summary>
    private static Matrix4x4 ShadowProjection(Matrix4x4 view, ShadowSphere box)
    {
        var c = Vector3.Transform(GlSpace.Mirror(box.Center), view);
        var s = box.Step;
        c = new Vector3(MathF.Round(c.X / s) * s, MathF.Round(c.Y / s) * s, MathF.Round(c.Z / s) * s);
        var r = box.Radius;
        var half = ShadowDepthRange(box) * 0.5f;
        return Matrix4x4.CreateOrthographicOffCenter(c.X - r, c.X + r, c.Y - r, c.Y + r, -c.Z - half, -c.Z + half);
    }

    private static float ShadowDepthRange(ShadowSphere box) => 2f * (box.Radius + ShadowDepthPadding);

    /// <summary>One texel's width in the shader's depth units (it maps the projection's 0 to 1 over the range to 0.5 to 1).</summary>
    private float ShadowDepthPerTexel(ShadowSphere box) => 2f * box.Radius / _shadowSize * 0.5f / ShadowDepthRange(box);

    /// <summary>Where a point of the light's view lands in a map, as the surface shader computes it.</summary>
    private static Vector3 ShadowCoordinates(Vector3 lightView, Matrix4x4 projection)
        => (Vector3.Transform(lightView, projection) * 0.5f) + new Vector3(0.5f);

    /// <summary>Draws the static casters into a square of the target's height that starts <paramref name="left"/> texels in.</summary>
    private void RenderStaticCasters(RenderTexture2D target, int left, Matrix4x4 view, Matrix4x4 projection, ShadowSphere box, bool coarse)
    {
        BeginShadowTarget(target, view, projection);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(left, 0, _shadowSize, _shadowSize);
        Rlgl.Viewport(left, 0, _shadowSize, _shadowSize);
        Raylib.ClearBackground(Color.White);
        var c = Vector3.Transform(GlSpace.Mirror(box.Center), view);
        for (var i = 0; i < _chunks.Count; i++)
        {
            var chunk = _chunks[i];
            if (!chunk.CastsShadows || chunk.Transparent)
            {
                continue;
            }

            // Across the light only: a tall chunk outside the box but towards the sun still shades it.
            var l = Vector3.Transform(GlSpace.Mirror(chunk.Bounds.Center), view);
            var reach = box.Radius + box.Step + chunk.Bounds.Radius;
            if (MathF.Abs(l.X - c.X) > reach || MathF.Abs(l.Y - c.Y) > reach)
            {
                continue;
            }

            Raylib.DrawMesh(coarse ? chunk.CoarseMesh : chunk.Mesh, _depth.Material, Matrix4x4.Identity);
        }

        EndShadowTarget();
    }

    private static void BeginShadowTarget(RenderTexture2D target, Matrix4x4 view, Matrix4x4 projection)
    {
        Raylib.BeginTextureMode(target);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
    }

    private static void EndShadowTarget()
    {
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }
}
