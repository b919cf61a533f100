namespace Sandlot.Engine.Networking;

/// <summary>
/// The one rule for the names players give themselves, the same the room service applies: forbidden characters
/// removed, spaces trimmed, the length capped, an empty name replaced by a numbered one.
/// </summary>
public static class PlayerNames
{
    public const int MaxCharacters = Net.Protocol.PlayerNames.MaxCharacters;

    public const string GeneratedPrefix = Net.Protocol.PlayerNames.GeneratedPrefix;

    /// <summary>The longest name in UTF-8 bytes the room service takes; a client that sends a longer one is dropped.</summary>
    public static int MaxNameBytes => Net.Protocol.NetLimits.Default.MaxNameLength;

    public static bool IsForbidden(char c) => Net.Protocol.PlayerNames.IsForbidden(c);

    public static bool HasForbiddenCharacters(string text) => Net.Protocol.PlayerNames.HasForbiddenCharacters(text);

    public static string RemoveForbidden(string text) => Net.Protocol.PlayerNames.RemoveForbidden(text);

    public static string Clean(string? raw, int maxBytes = 64) => Net.Protocol.PlayerNames.Clean(raw, maxBytes);

    public static string CleanOrGenerate(string? raw, int number, int maxBytes = 64) => Net.Protocol.PlayerNames.CleanOrGenerate(raw, number, maxBytes);

    public static string Generated(int number) => Net.Protocol.PlayerNames.Generated(number);

    public static bool IsClean(string name, int maxBytes = 64) => Net.Protocol.PlayerNames.IsClean(name, maxBytes);

    public static string Numbered(string name, int ordinal) => Net.Protocol.PlayerNames.Numbered(name, ordinal);

    /// <summary>A name or text made safe to write in a log line.</summary>
    public static string ForLog(string? text) => Net.Protocol.PlayerNames.ForLog(text);
}
