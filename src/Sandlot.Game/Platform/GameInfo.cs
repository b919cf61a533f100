using System.Reflection;

namespace Sandlot.Game.Platform;

/// <summary>The application's identity; its version is also the game version the room service matches players by.</summary>
public static class GameInfo
{
    public const string Title = "Sandlot";

    public static string Version { get; } =
        typeof(GameInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(GameInfo).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";
}
