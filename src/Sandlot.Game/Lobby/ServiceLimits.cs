using System.Text;
using Sandlot.Engine.Networking;

namespace Sandlot.Game.Lobby;

/// <summary>The room service refuses names longer than its limit by dropping the sender, so names are checked before they go.</summary>
public static class ServiceLimits
{
    public static int MaxNameBytes => PlayerNames.MaxNameBytes;

    public static bool NameFits(string name) => Encoding.UTF8.GetByteCount(name) <= MaxNameBytes;

    /// <summary>The longest start of <paramref name="name"/> that fits, never splitting a character.</summary>
    public static string FitName(string name)
    {
        if (NameFits(name))
        {
            return name;
        }

        var end = name.Length;
        while (end > 0 && Encoding.UTF8.GetByteCount(name.AsSpan(0, end)) > MaxNameBytes)
        {
            end--;
        }

        if (end > 0 && char.IsHighSurrogate(name[end - 1]))
        {
            end--;
        }

        return name[..end];
    }
}
