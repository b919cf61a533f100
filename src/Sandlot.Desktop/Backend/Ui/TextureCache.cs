/*
 * Keeps one GPU texture per engine texture, created on the first Get and refilled when the version
 * differs. Entries hang on the engine texture through a weak table, so the cache does not keep
 * that texture alive.
 */
using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineTexture = Sandlot.Engine.Rendering.Texture;

namespace Sandlot.Desktop.Backend.Ui;

/// <summary>GPU copies of engine textures for the UI, uploaded again only when a texture's version changes.</summary>
internal sealed unsafe class TextureCache
{
    private readonly ConditionalWeakTable<EngineTexture, Entry> _entries = [];

    public Texture2D Get(EngineTexture texture)
    {
        if (!_entries.TryGetValue(texture, out var entry))
        {
            var image = Raylib.GenImageColor(texture.Width, texture.Height, Color.White);
            // Version -1 makes the check below upload the real pixels over the white placeholder
            // for a texture whose versions start at zero.
            entry = new Entry(Raylib.LoadTextureFromImage(image), -1, new byte[texture.Width * texture.Height * 4]);
            Raylib.UnloadImage(image);
            _entries.Add(texture, entry);
        }

        if (entry.Version != texture.Version)
        {
            var pixels = texture.AppliedPixels;
            // Four bytes per pixel in RGBA order, matching the format of the generated image;
            // pixel 2 fills bytes 8 to 11.
            for (var i = 0; i < pixels.Length; i++)
            {
                var c = ColorConvert.ToRaylib(pixels[i]);
                entry.Bytes[(i * 4) + 0] = c.R;
                entry.Bytes[(i * 4) + 1] = c.G;
                entry.Bytes[(i * 4) + 2] = c.B;
                entry.Bytes[(i * 4) + 3] = c.A;
            }

            fixed (byte* bytes = entry.Bytes)
            {
                Raylib.UpdateTexture(entry.Texture, bytes);
            }

            entry.Version = texture.Version;
        }

        return entry.Texture;
    }

    private sealed class Entry(Texture2D texture, int version, byte[] bytes)
    {
        public Texture2D Texture { get; } = texture;

        public int Version { get; set; } = version;

        /// <summary>
        /// Kept between uploads, so a frequently changing texture does not allocate a new buffer
        /// each time.
        /// </summary>
        public byte[] Bytes { get; } = bytes;
    }
}
