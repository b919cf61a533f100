using System.Numerics;
using Raylib_cs;
using Sandlot.Engine.Rendering;

namespace Sandlot.Desktop.Backend;

/// <summary>Camera-facing quads for particles, lines and trails, and round shadows under moving things on the lowest quality.</summary>
internal sealed partial class SceneRenderer
{
    private readonly FrameList<Matrix4x4> _blobs = new();
    private readonly Dictionary<object, Bounds> _blobBounds = new(ReferenceEqualityComparer.Instance);
    private Texture2D _blobTexture;
    private Texture2D _softDot;

    private void DrawEffects(RenderScene scene, Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var right = GlSpace.Mirror(camera.Transform.Right);
        var up = GlSpace.Mirror(camera.Transform.Up);
        var eye = GlSpace.Mirror(camera.Transform.Position);
        var frustum = camera.Frustum;

        Rlgl.SetTexture(_white.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (var l = 0; l < scene.Lines.Count; l++)
        {
            var line = scene.Lines[l];
            var c = GlSpace.ToRaylib(line.Color);
            for (var i = 0; i + 1 < line.Points.Count; i++)
            {
                Ribbon(GlSpace.Mirror(line.GetWorldPoint(i)), GlSpace.Mirror(line.GetWorldPoint(i + 1)), line.Width, line.Width, c, c, eye);
            }
        }

        for (var t = 0; t < scene.Trails.Count; t++)
        {
            var trail = scene.Trails[t];
            for (var i = 0; i + 1 < trail.PointCount; i++)
            {
                var a0 = trail.GetPointAge(i);
                var a1 = trail.GetPointAge(i + 1);
                Ribbon(
                    GlSpace.Mirror(trail.GetPoint(i)),
                    GlSpace.Mirror(trail.GetPoint(i + 1)),
                    float.Lerp(trail.StartWidth, trail.EndWidth, a0),
                    float.Lerp(trail.StartWidth, trail.EndWidth, a1),
                    GlSpace.ToRaylib(Engine.Mathematics.Color.Lerp(trail.StartColor, trail.EndColor, a0)),
                    GlSpace.ToRaylib(Engine.Mathematics.Color.Lerp(trail.StartColor, trail.EndColor, a1)),
                    eye);
            }
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();

        // Smoke and dust cover what lies behind; fire, flashes and sparks then add their light on top.
        // Flushing a batch (as a change of blend mode does) forgets its texture, so each pass names its own.
        var dot = SoftDot().Id;
        DrawParticles(scene, dot, frustum, right, up, additive: false);
        Rlgl.SetBlendMode(BlendMode.Additive);
        DrawParticles(scene, dot, frustum, right, up, additive: true);
        DrawTracers(scene, _white.Id, eye);
        Rlgl.SetBlendMode(BlendMode.Alpha);

        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void DrawParticles(RenderScene scene, uint texture, Frustum frustum, Vector3 right, Vector3 up, bool additive)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        for (var e = 0; e < scene.ParticleEffects.Count; e++)
        {
            var effect = scene.ParticleEffects[e];
            if (effect.Additive != additive)
            {
                continue;
            }

            var particles = effect.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (!frustum.Intersects(p.Position, p.Size))
                {
                    continue;
                }

                var c = GlSpace.ToRaylib(p.Color);
                var center = GlSpace.Mirror(p.Position);
                var h = p.Size * 0.5f;
                SpriteQuad(center - (right * h) - (up * h), center + (right * h) - (up * h), center + (right * h) + (up * h), center - (right * h) + (up * h), c);
            }
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Each tracer's streak, brightest at its head.</summary>
    private static void DrawTracers(RenderScene scene, uint texture, Vector3 eye)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        for (var t = 0; t < scene.Tracers.Count; t++)
        {
            var tracers = scene.Tracers[t];
            var color = tracers.Color;
            for (var i = 0; i < tracers.Count; i++)
            {
                tracers.GetStreak(i, out var head, out var tail, out var fade);
                var bright = GlSpace.ToRaylib(color.WithAlpha(color.A * fade));
                var dim = GlSpace.ToRaylib(color.WithAlpha(0f));
                Ribbon(GlSpace.Mirror(tail), GlSpace.Mirror(head), tracers.Width * 0.5f, tracers.Width, dim, bright, eye);
            }
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A round, soft-edged white dot that particles are drawn with, so they read as puffs and sparks rather than squares.</summary>
    private Texture2D SoftDot()
    {
        if (_softDot.Id == 0)
        {
            var image = Raylib.GenImageGradientRadial(32, 32, 0.25f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
            _softDot = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(_softDot, TextureFilter.Bilinear);
        }

        return _softDot;
    }

    private static void SpriteQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    /// <summary>A segment as a flat band turned towards the eye, with a width and colour at each end.</summary>
    private static void Ribbon(Vector3 a, Vector3 b, float widthA, float widthB, Color colorA, Color colorB, Vector3 eye)
    {
        var along = b - a;
        var side = Vector3.Cross(along, eye - a);
        if (side.LengthSquared() < 1e-12f)
        {
            return;
        }

        side = Vector3.Normalize(side);
        var sa = side * (widthA * 0.5f);
        var sb = side * (widthB * 0.5f);
        Rlgl.Color4ub(colorA.R, colorA.G, colorA.B, colorA.A);
        Rlgl.Vertex3f(a.X - sa.X, a.Y - sa.Y, a.Z - sa.Z);
        Rlgl.Vertex3f(a.X + sa.X, a.Y + sa.Y, a.Z + sa.Z);
        Rlgl.Color4ub(colorB.R, colorB.G, colorB.B, colorB.A);
        Rlgl.Vertex3f(b.X + sb.X, b.Y + sb.Y, b.Z + sb.Z);
        Rlgl.Vertex3f(b.X - sb.X, b.Y - sb.Y, b.Z - sb.Z);
    }

    /// <summary>A round shadow on the ground under a moving thing's bounds: a flat quad (Raylib's convention) under them.</summary>
    private void AddBlob(Bounds bounds)
    {
        var radius = MathF.Max(bounds.Extents.X, bounds.Extents.Z) * 1.1f;
        var centre = GlSpace.Mirror(new Vector3(bounds.Center.X, bounds.Min.Y + 0.03f, bounds.Center.Z));
        var size = 2f * radius;
        // Black, opaque before the texture's fall-off; the bottom row is the instance colour.
        _blobs.Add(new Matrix4x4(size, 0f, 0f, centre.X, 0f, 1f, 0f, centre.Y, 0f, 0f, size, centre.Z, 0f, 0f, 0f, 1f));
    }

    /// <summary>
    /// The lowest quality's shadows: one instanced draw of a quad with a radial fall-off under each moving thing the
    /// camera sees, blended over the ground without writing depth.
    /// </summary>
    private void DrawBlobShadows()
    {
        _blobs.Clear();
        foreach (var bounds in _blobBounds.Values)
        {
            AddBlob(bounds);
        }

        if (_blobs.Count == 0)
        {
            return;
        }

        if (_blobTexture.Id == 0)
        {
            var image = Raylib.GenImageGradientRadial(64, 64, 0f, new Color(0, 0, 0, 90), new Color(0, 0, 0, 0));
            _blobTexture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(_blobTexture, TextureFilter.Bilinear);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var program = _surfaceInstancedTextured;
        program.SetColor(Color.White);
        program.SetTexture(MaterialMapIndex.Albedo, _blobTexture);
        program.Set(program.Lit, 0);
        Raylib.DrawMeshInstanced(GpuMesh(Engine.Rendering.Mesh.Plane, textured: true), program.Material, _blobs.Items, _blobs.Count);
        Rlgl.EnableDepthMask();
    }
}
