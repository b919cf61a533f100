using System.Numerics;
using Raylib_cs;
using Sandlot.Engine.Rendering;

namespace Sandlot.Desktop.Backend;

/// <summary>
/// The sun's shadow map: depth seen from the sun over a box ahead of the camera, in a depth texture. The box moves in
/// coarse steps, and the static casters are drawn into a map of their own only when it moves (or the static set
/// changes); each frame copies that map and adds the moving casters on top.
/// </summary>
internal sealed partial class SceneRenderer
{
    // The box moves in steps of this many texels; it is that much larger so it still covers the view between steps.
    private const int ShadowStepTexels = 32;

    private RenderTexture2D _shadowMap;
    private RenderTexture2D _shadowStatic;
    private int _shadowSize;
    private bool _staticShadowValid;
    private Matrix4x4 _staticShadowVp;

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
        if (size > 0)
        {
            _shadowMap = LoadDepthTarget(size);
            _shadowStatic = LoadDepthTarget(size);
        }
    }

    /// <summary>A framebuffer with only a depth texture; Raylib's render-texture calls take it with a placeholder colour texture of the right size.</summary>
    private static RenderTexture2D LoadDepthTarget(int size)
    {
        var fbo = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferComplete(fbo);
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
        };
    }

    private ShadowSphere ShadowBox(Camera camera, SceneLighting lighting)
    {
        var forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        var distance = MathF.Max(5f, lighting.ShadowDistance);
        var radius = distance * 0.6f;
        var step = _shadowSize > 0 ? radius * 2f / _shadowSize * ShadowStepTexels : 0f;
        return new ShadowSphere(camera.Transform.Position + (flat * distance * 0.4f), radius + step, step);
    }

    /// <summary>Draws the casters into the shadow map; returns the light's view-projection for the surface shader.</summary>
    private Matrix4x4 RenderShadowMap(SceneLighting lighting, ShadowSphere box)
    {
        var sun = GlSpace.Mirror(lighting.SunDirection);
        var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, sun, up);

        // The box's centre moves in whole steps along all three axes of the light, so the light's matrix, and with it
        // the static casters' depth, stays the same between steps (and shadow edges do not crawl).
        var c = Vector3.Transform(GlSpace.Mirror(box.Center), view);
        var s = box.Step;
        c = new Vector3(MathF.Round(c.X / s) * s, MathF.Round(c.Y / s) * s, MathF.Round(c.Z / s) * s);
        var r = box.Radius;
        var projection = Matrix4x4.CreateOrthographicOffCenter(c.X - r, c.X + r, c.Y - r, c.Y + r, -c.Z - r - 150f, -c.Z + r + 150f);
        var viewProjection = view * projection;

        if (!_staticShadowValid || viewProjection != _staticShadowVp)
        {
            BeginShadowTarget(_shadowStatic, view, projection);
            Raylib.ClearBackground(Color.White);
            for (var i = 0; i < _chunks.Count; i++)
            {
                var chunk = _chunks[i];
                if (!chunk.CastsShadows || chunk.Transparent
                    || Vector3.Distance(chunk.Bounds.Center, box.Center) > box.Radius + chunk.Bounds.Radius)
                {
                    continue;
                }

                Raylib.DrawMesh(chunk.CoarseMesh, _depth.Material, Matrix4x4.Identity);
            }

            EndShadowTarget();
            _staticShadowVp = viewProjection;
            _staticShadowValid = true;
        }

        // A full-target quad copies the static depth (a framebuffer blit of depth is far slower on the software renderer).
        Raylib.BeginTextureMode(_shadowMap);
        Raylib.ClearBackground(Color.White);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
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
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        for (var i = 0; i < _batchList.Count; i++)
        {
            var batch = _batchList[i];
            if (batch.CasterCount > 0)
            {
                Raylib.DrawMeshInstanced(GpuMesh(Coarse(batch.Mesh)), _depthInstanced.Material, batch.Casters, batch.CasterCount);
            }
        }

        EndShadowTarget();
        return Matrix4x4.Transpose(viewProjection);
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
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }
}
