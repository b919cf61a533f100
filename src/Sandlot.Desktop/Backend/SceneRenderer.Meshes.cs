/*
 * Turns engine meshes and textures into GPU resources and keeps them in caches, so drawing code
 * can ask for them every frame. Moving meshes are uploaded one by one on first use, while static
 * renderers are baked together into chunks by EnsureStatic, which rebuilds the whole set when the
 * world or its static version changes. Textures are refreshed when their version moves on.
 * ReleaseStatic and ReleaseTextures free the GPU memory and empty the matching cache together, so
 * no freed handle stays behind.
 */
using System.Numerics;
using Raylib_cs;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;
using EngineMesh = Sandlot.Engine.Rendering.Mesh;
using EngineTexture = Sandlot.Engine.Rendering.Texture;
using RlMesh = Raylib_cs.Mesh;

namespace Sandlot.Desktop.Backend;

/// <summary>Uploads of meshes and textures, and the merging of static geometry.</summary>
internal sealed partial class SceneRenderer
{
    // Small cells let the camera and the sun's box skip most of the static geometry; merging every colour of a cell keeps
    // the draw count near the number of cells.
    private const float ChunkSize = 16f;

    private readonly Dictionary<EngineTexture, (Texture2D Texture, int Version)> _textures = [];

    /// <summary>The uploaded mesh; drawn untextured it shares more corners, so the two uses get a version each.</summary>
    private RlMesh GpuMesh(EngineMesh mesh, bool textured)
    {
        if (!_gpuMeshes.TryGetValue((mesh.Id, textured), out var gpu))
        {
            var data = new FlatMeshData(keepUvs: textured);
            data.Append(mesh, Matrix4x4.Identity, Color.White);
            gpu = data.Upload();
            _gpuMeshes[(mesh.Id, textured)] = gpu;
        }

        return gpu;
    }

    private Texture2D TextureFor(EngineTexture? texture)
    {
        if (texture == null || texture.Version == 0)
        {
            return _white;
        }

        // On a miss cached is default, with texture Id 0, and a new GPU texture is made below; on
        // a stale version it still holds the old handle, whose pixels are overwritten in place.
        if (_textures.TryGetValue(texture, out var cached) && cached.Version == texture.Version)
        {
            return cached.Texture;
        }

        if (cached.Texture.Id == 0)
        {
            var image = Raylib.GenImageColor(texture.Width, texture.Height, Color.White);
            cached.Texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }

        var pixels = texture.AppliedPixels;
        var bytes = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = GlSpace.ToRaylib(pixels[i]);
            bytes[i * 4] = c.R;
            bytes[(i * 4) + 1] = c.G;
            bytes[(i * 4) + 2] = c.B;
            bytes[(i * 4) + 3] = c.A;
        }

        Raylib.UpdateTexture(cached.Texture, bytes);
        _textures[texture] = (cached.Texture, texture.Version);
        return cached.Texture;
    }

    private void ReleaseTextures()
    {
        foreach (var (texture, _) in _textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        _textures.Clear();
    }

    /// <summary>Merges every static renderer into one mesh per ground cell and way of shading when the static set changed.</summary>
    private void EnsureStatic(World world)
    {
        var scene = world.Rendering;
        // Colours and transforms are baked into the chunks, so a change to a static renderer shows
        // only once StaticVersion changes.
        if (_staticWorld == world && _staticVersion == scene.StaticVersion)
        {
            return;
        }

        // Must run before the two assignments below, because it sets _staticWorld to null; the
        // other way round, the chunks would be rebuilt on every call.
        ReleaseStatic();
        _staticWorld = world;
        _staticVersion = scene.StaticVersion;
        var groups = new Dictionary<StaticChunkKind, (FlatMeshData[] Levels, Engine.Rendering.Bounds Bounds, bool Casts)>();
        for (var i = 0; i < scene.MeshRenderers.Count; i++)
        {
            var renderer = scene.MeshRenderers[i];
            if (!renderer.IsStatic || renderer.Mesh == null || renderer.Material == null)
            {
                continue;
            }

            var world4 = renderer.Transform.LocalToWorldMatrix;
            var bounds = renderer.Mesh.Bounds.Transform(world4);
            var material = renderer.Material;
            // The bounds' centre alone picks the cell, so a large renderer goes whole into one
            // chunk and can reach past its 16 units. Floor keeps cells even across zero: a centre
            // at -3 gives -1, where a plain cast would give 0 and double that cell's width.
            var key = new StaticChunkKind(material.Texture, material.Lit, material.Transparent, (int)MathF.Floor(bounds.Center.X / ChunkSize), (int)MathF.Floor(bounds.Center.Z / ChunkSize));
            if (!groups.TryGetValue(key, out var group))
            {
                var levels = new FlatMeshData[LodLevels];
                for (var level = 0; level < LodLevels; level++)
                {
                    levels[level] = new FlatMeshData(keepUvs: material.Texture != null);
                }

                // Starts from this renderer's own bounds, as an empty box would stretch the chunk
                // to the origin.
                group = (levels, bounds, false);
            }

            for (var level = 0; level < LodLevels; level++)
            {
                group.Levels[level].Append(Lod(renderer.Mesh, level), world4, GlSpace.ToRaylib(material.Color));
            }

            group.Bounds = group.Bounds.Encapsulate(bounds);
            group.Casts |= renderer.CastsShadows;
            // The group is a tuple copied out of the dictionary, so the new bounds and shadow flag
            // are lost unless stored back.
            groups[key] = group;
        }

        foreach (var (kind, group) in groups)
        {
            if (group.Levels[0].VertexCount > 0)
            {
                var meshes = new RlMesh[LodLevels];
                for (var level = 0; level < LodLevels; level++)
                {
                    meshes[level] = group.Levels[level].Upload();
                }

                _chunks.Add(new StaticChunk(kind, meshes, group.Bounds, group.Casts));
            }
        }
    }

    private void ReleaseStatic()
    {
        foreach (var chunk in _chunks)
        {
            foreach (var mesh in chunk.Levels)
            {
                Raylib.UnloadMesh(mesh);
            }
        }

        _chunks.Clear();
        _staticWorld = null;
        // Shadows already drawn from the freed chunks no longer count as current.
        _staticShadowValid = false;
        _farShadowValid = false;
    }
}
