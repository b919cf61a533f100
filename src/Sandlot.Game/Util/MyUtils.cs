using System.Numerics;
using Sandlot.Engine.Gui;
using Sandlot.Engine.Mathematics;
using Sandlot.Engine.Rendering;
using Sandlot.Engine.Scene;

namespace Sandlot.Game.Util;

/// <summary>Small numeric, string, logging and drawing helpers; random ones draw from the current world's source.</summary>
public static class MyUtils
{
    // No lower-case l and no upper-case I, which read alike.
    private const string RandomAlphabet = "abcdefghijkmnopqrstuvwxyzABCDEFGHJKLMNOPQRSTUVWXYZ0123456789";

    /// <summary>Brings an angle just past a full turn back by one turn, then clamps it to min..max.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
        {
            angle += 360f;
        }

        if (angle > 360f)
        {
            angle -= 360f;
        }

        // Not Math.Clamp: it throws when min > max, where the game expects min to win.
        if (angle < min)
        {
            return min;
        }

        return angle > max ? max : angle;
    }

    /// <summary>A uniform value in -threshold..+threshold, both ends possible.</summary>
    public static float RandomValue(float threshold) => World.Current.Random.Range(-threshold, threshold);

    /// <summary>A vector of three <see cref="RandomValue"/> draws, taken in the order x, y, z.</summary>
    public static Vector3 RandomVector(float threshold)
    {
        var x = RandomValue(threshold);
        var y = RandomValue(threshold);
        var z = RandomValue(threshold);
        return new Vector3(x, y, z);
    }

    /// <summary><paramref name="_length"/> characters, each drawn uniformly from a 60-character alphabet.</summary>
    public static string CreateRandomString(int _length)
    {
        if (_length <= 0)
        {
            return string.Empty;
        }

        var random = World.Current.Random;
        var chars = new char[_length];
        for (var i = 0; i < chars.Length; i++)
        {
            chars[i] = RandomAlphabet[random.Range(0, RandomAlphabet.Length)];
        }

        return new string(chars);
    }

    /// <summary>True for null, the empty string, or only spaces; any other character (a tab too) makes it false.</summary>
    public static bool IsStringEmpty(string? str)
    {
        if (str == null)
        {
            return true;
        }

        foreach (var c in str)
        {
            if (c != ' ')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A new 1x1 texture of one colour, applied so it is ready to draw.</summary>
    public static Texture CreateTexture1x1(Color color)
    {
        var texture = new Texture(1, 1);
        texture.SetPixel(0, 0, color);
        texture.Apply();
        return texture;
    }

    /// <summary>Logs tag and message joined, one coloured line per piece between "$" signs.</summary>
    public static void CLog(string tag, string msg, string color)
    {
        var log = World.Current.Log;
        foreach (var piece in (tag + msg).Split('$'))
        {
            log.Info("<color=" + color + ">" + piece + "</color>");
        }
    }

    /// <summary>
    /// An outlined label: four copies in <paramref name="outColor"/> moved half of <paramref name="size"/> left, right,
    /// up and down, then the text in <paramref name="inColor"/> under the drawing colour it found. The style keeps
    /// <paramref name="inColor"/> as its normal text colour.
    /// </summary>
    public static void DrawOutlineText(Rect rect, string text, GuiStyle style, Color outColor, Color inColor, float size)
    {
        var gui = World.Current.Gui;
        var backup = gui.Color;
        style.Normal.TextColor = outColor;
        gui.Color = outColor;
        var half = size / 2f;
        gui.Label(rect.Offset(-half, 0f), text, style);
        gui.Label(rect.Offset(half, 0f), text, style);
        gui.Label(rect.Offset(0f, -half), text, style);
        gui.Label(rect.Offset(0f, half), text, style);
        style.Normal.TextColor = inColor;
        gui.Color = backup;
        gui.Label(rect, text, style);
    }
}
