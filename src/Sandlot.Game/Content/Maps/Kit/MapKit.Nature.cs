using System.Numerics;
using Sandlot.Engine.Mathematics;

namespace Sandlot.Game.Content.Maps.Kit;

/// <summary>Trees, pines and rocks, varied by the kit's seeded source.</summary>
internal sealed partial class MapKit
{
    /// <summary>A broadleaf tree: a trunk and two overlapping round crowns.</summary>
    public void Tree(float x, float z, float height, Color trunk, Color leaves, Color leavesLight)
    {
        var top = Post(x, z, height * 0.09f, height * 0.6f, trunk);
        var r = height * Vary(0.42f, 0.5f);
        Part(PartKind.Sphere, new Vector3(x, top + (r * 0.35f), z), new Vector3(r * 1.6f, r * 1.3f, r * 1.6f), leaves, new Vector3(0f, Vary(0f, 90f), 0f));
        var off = MapKit.Along(x, z, Vary(0f, 360f), r * 0.45f);
        Part(PartKind.Sphere, new Vector3(off.X, top + (r * 0.75f), off.Y), new Vector3(r, r * 0.9f, r), leavesLight);
    }

    /// <summary>A pine: a short trunk under three stacked cones.</summary>
    public void Pine(float x, float z, float height, Color trunk, Color needles, Color needlesDark)
    {
        var top = Post(x, z, height * 0.08f, height * 0.25f, trunk);
        var width = height * 0.5f;
        var y = top - (height * 0.05f);
        for (var i = 0; i < 3; i++)
        {
            var h = height * (0.42f - (i * 0.06f));
            var w = width * (1f - (i * 0.25f));
            Part(PartKind.Cone, new Vector3(x, y + (h / 2f), z), new Vector3(w, h, w), i == 1 ? needlesDark : needles, new Vector3(0f, Vary(0f, 30f), 0f));
            y += h * 0.55f;
        }
    }

    /// <summary>A rough rock: a tilted box set into the ground, with a smaller one leaning on it.</summary>
    public void Rock(float x, float z, float size, Color color, Color shade)
    {
        var g = layout.Terrain.LowestUnder(x, z, size / 2f, size / 2f, 0f);
        var s = new Vector3(size * Vary(0.8f, 1.2f), size * Vary(0.5f, 0.8f), size * Vary(0.8f, 1.2f));
        Part(PartKind.Box, new Vector3(x, g + (s.Y * 0.25f), z), s, color, new Vector3(Vary(-12f, 12f), Vary(0f, 90f), Vary(-12f, 12f)));
        var o = MapKit.Along(x, z, Vary(0f, 360f), size * 0.45f);
        var t = s * 0.55f;
        var g2 = layout.Terrain.LowestUnder(o.X, o.Y, t.X / 2f, t.Z / 2f, 0f);
        Part(PartKind.Box, new Vector3(o.X, g2 + (t.Y * 0.3f), o.Y), t, shade, new Vector3(Vary(-20f, 20f), Vary(0f, 90f), Vary(-20f, 20f)));
    }

    /// <summary>A rounded boulder: a squashed sphere half in the ground.</summary>
    public void Boulder(float x, float z, float size, Color color)
    {
        var g = layout.Terrain.LowestUnder(x, z, size / 2f, size / 2f, 0f);
        var s = new Vector3(size * Vary(0.9f, 1.2f), size * Vary(0.55f, 0.8f), size * Vary(0.9f, 1.2f));
        Part(PartKind.Sphere, new Vector3(x, g + (s.Y * 0.2f), z), s, color, new Vector3(0f, Vary(0f, 90f), 0f));
    }
}
