namespace Sandlot.Desktop.Server;

/// <summary>The checked settings, or the reasons they were refused; warnings either way.</summary>
internal sealed record ServerConfigResult(ServerConfig? Config, IReadOnlyList<string> Errors, IReadOnlyList<string> Warnings)
{
    public static ServerConfigResult Refused(string error) => new(null, [error], []);
}
