using System.Numerics;
using Sandlot.Engine.Rendering;

namespace Sandlot.Desktop.Backend;

/// <summary>Sorting the moving renderers into instance batches: what the camera sees, and what casts into the shadow map.</summary>
internal sealed partial class SceneRenderer
{
    private void Gather(RenderScene scene, Camera camera, float stepInterpolation, ShadowSphere shadow, bool shadowMap)
    {
        for (var i = 0; i < _batchList.Count; i++)
        {
            _batchList[i].Clear();
        }

        _blobBounds.Clear();

        var frustum = camera.Frustum;
        var eye = camera.Transform.Position;
        // A unit at unit distance covers this many pixels of the screen's height.
        var pixelsPerUnit = scene.ScreenHeight / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        var renderers = scene.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var mesh = renderer.Mesh;
            var material = renderer.Material;
            if (renderer.IsStatic || mesh == null || material == null)
            {
                continue;
            }

            var world = renderer.GetDrawMatrix(stepInterpolation);
            var center = Vector3.Transform(mesh.Bounds.Center, world);
            var radius = mesh.Bounds.Radius * MaxScale(world);
            var visible = frustum.Intersects(center, radius);
            var casts = shadowMap && renderer.CastsShadows && !material.Transparent
                && Vector3.DistanceSquared(center, shadow.Center) < (shadow.Radius + radius) * (shadow.Radius + radius);
            if (!visible && !casts)
            {
                continue;
            }

            var shading = new ShadingKind(IsTextured(material.Texture) ? material.Texture : null, material.Lit, material.Transparent);
            if (!_batches.TryGetValue((mesh, shading), out var batch))
            {
                batch = new InstanceBatch(mesh, shading);
                _batches[(mesh, shading)] = batch;
                _batchList.Add(batch);
            }

            if (!shadowMap && visible && renderer.CastsShadows)
            {
                GatherBlob(renderer, mesh.Bounds.Transform(world));
            }

            var gl = GlSpace.ToRaylib(world);
            // An affine transform's bottom row is always 0, 0, 0, 1; the shaders take the colour from it and put that back.
            var color = material.Color;
            gl.M41 = color.R;
            gl.M42 = color.G;
            gl.M43 = color.B;
            gl.M44 = color.A;
            if (visible)
            {
                var distance = MathF.Max(Vector3.Distance(eye, center), 1e-3f);
                batch.Levels[LodForPixels(radius * pixelsPerUnit / distance)].Add(gl);
            }

            if (casts)
            {
                var glCenter = GlSpace.Mirror(center);
                batch.AddCaster(gl, new Vector4(glCenter, radius));
            }
        }
    }

    /// <summary>
    /// Adds a renderer's bounds to the blob of the body it moves with: a character's limbs, a car's wheels and body
    /// make one shadow at their feet, not one floating under each part.
    /// </summary>
    private void GatherBlob(MeshRenderer renderer, Bounds bounds)
    {
        object owner = renderer.GetComponentInParent<Engine.Physics.RigidBody>() ?? (object)renderer;
        _blobBounds[owner] = _blobBounds.TryGetValue(owner, out var gathered) ? gathered.Encapsulate(bounds) : bounds;
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        var x = (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13);
        var y = (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23);
        var z = (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33);
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
