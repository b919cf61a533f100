using System.Numerics;
using Raylib_cs;
using Sandlot.Engine.Rendering;

namespace Sandlot.Desktop.Backend;

/// <summary>The sun's shadow map: depth seen from the sun over a box ahead of the camera, packed into a colour target.</summary>
internal sealed partial class SceneRenderer
{
    private RenderTexture2D _shadowMap;
    private int _shadowSize;

    private void EnsureShadowMap(int size)
    {
        if (size == _shadowSize)
        {
            return;
        }

        if (_shadowSize > 0)
        {
            Raylib.UnloadRenderTexture(_shadowMap);
            _shadowMap = default;
        }

        _shadowSize = size;
        if (size > 0)
        {
            _shadowMap = Raylib.LoadRenderTexture(size, size);
            Raylib.SetTextureFilter(_shadowMap.Texture, TextureFilter.Point);
            Raylib.SetTextureWrap(_shadowMap.Texture, TextureWrap.Clamp);
        }
    }

    private static ShadowSphere ShadowBox(Camera camera, SceneLighting lighting)
    {
        var forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        var distance = MathF.Max(5f, lighting.ShadowDistance);
        return new ShadowSphere(camera.Transform.Position + (flat * distance * 0.4f), distance * 0.6f);
    }

    /// <summary>Draws the casters into the shadow map; returns the light's view-projection for the surface shader.</summary>
    private Matrix4x4 RenderShadowMap(SceneLighting lighting, ShadowSphere box)
    {
        var sun = GlSpace.Mirror(lighting.SunDirection);
        var target = GlSpace.Mirror(box.Center);
        var eye = target - (sun * (box.Radius + 150f));
        var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(eye, target, up);

        // Move the box in whole texels so the shadow edges do not crawl as the camera moves.
        var texel = box.Radius * 2f / _shadowSize;
        var origin = Vector3.Transform(target, view);
        var snapped = new Vector3(MathF.Round(origin.X / texel) * texel, MathF.Round(origin.Y / texel) * texel, origin.Z);
        view *= Matrix4x4.CreateTranslation(snapped - origin);
        var projection = Matrix4x4.CreateOrthographic(box.Radius * 2f, box.Radius * 2f, 1f, (box.Radius * 2f) + 300f);

        Raylib.BeginTextureMode(_shadowMap);
        Raylib.ClearBackground(Color.White);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // Packed depth uses the alpha channel too: blending would mix it with the cleared colour.
        Rlgl.DisableColorBlend();
        for (var i = 0; i < _chunks.Count; i++)
        {
            var chunk = _chunks[i];
            if (!chunk.CastsShadows || chunk.Material.Transparent
                || Vector3.Distance(chunk.Bounds.Center, box.Center) > box.Radius + chunk.Bounds.Radius)
            {
                continue;
            }

            Raylib.DrawMesh(chunk.Mesh, _depth.Material, Matrix4x4.Identity);
        }

        for (var i = 0; i < _batchList.Count; i++)
        {
            var batch = _batchList[i];
            if (batch.CasterCount > 0)
            {
                Raylib.DrawMeshInstanced(GpuMesh(batch.Mesh), _depthInstanced.Material, batch.Casters, batch.CasterCount);
            }
        }

        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
        return Matrix4x4.Transpose(view * projection);
    }
}
