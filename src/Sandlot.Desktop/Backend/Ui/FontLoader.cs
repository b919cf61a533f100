using Raylib_cs;
using Sandlot.Engine.Diagnostics;

namespace Sandlot.Desktop.Backend.Ui;

/// <summary>
/// Finds a scalable font for the UI: the path in SANDLOT_FONT, else a common system sans-serif; the window's
/// built-in pixel font when none can be read, with a log line saying so.
/// </summary>
internal static class FontLoader
{
    private const int LoadSize = 32;

    private static readonly string[] s_candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
    ];

    public static Font Load(Log log)
    {
        var requested = Environment.GetEnvironmentVariable("SANDLOT_FONT");
        if (!string.IsNullOrEmpty(requested))
        {
            if (TryLoad(requested, out var font))
            {
                return font;
            }

            log.Warning($"Font \"{requested}\" from SANDLOT_FONT could not be read; looking for a system font");
        }

        foreach (var path in s_candidates)
        {
            if (File.Exists(path) && TryLoad(path, out var font))
            {
                return font;
            }
        }

        log.Warning("No scalable font found; the UI uses the built-in pixel font");
        return Raylib.GetFontDefault();
    }

    private static bool TryLoad(string path, out Font font)
    {
        font = default;
        if (!File.Exists(path))
        {
            return false;
        }

        var codepoints = Codepoints();
        font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            return false;
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        ShareAtlasWithShapes(font);
        return true;
    }

    /// <summary>
    /// Rectangles and glyphs drawn from one texture join one draw call; switching between the shapes' texture and the
    /// font's would cost a call for every label next to a panel. The atlas keeps a small white block in its bottom-right
    /// corner for this; shapes sample its middle texel.
    /// </summary>
    private static void ShareAtlasWithShapes(Font font)
    {
        var atlas = Raylib.LoadImageFromTexture(font.Texture);
        try
        {
            var x = atlas.Width - 2;
            var y = atlas.Height - 2;
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    var c = Raylib.GetImageColor(atlas, x + dx, y + dy);
                    if (c.R != 255 || c.G != 255 || c.B != 255 || c.A != 255)
                    {
                        return;
                    }
                }
            }

            Raylib.SetShapesTexture(font.Texture, new Rectangle(x, y, 1, 1));
        }
        finally
        {
            Raylib.UnloadImage(atlas);
        }
    }

    // Latin, Latin-1, Latin Extended and Cyrillic: the nicknames players are likely to type; and the two
    // triangles the room list's sorted column shows.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        AddRange(list, 32, 126);
        AddRange(list, 160, 591);
        AddRange(list, 1024, 1119);
        list.Add(0x25B2);
        list.Add(0x25BC);
        return [.. list];
    }

    private static void AddRange(List<int> list, int from, int to)
    {
        for (var c = from; c <= to; c++)
        {
            list.Add(c);
        }
    }
}
