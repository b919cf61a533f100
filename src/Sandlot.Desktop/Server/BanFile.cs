namespace Sandlot.Desktop.Server;

/// <summary>bans.json: nicknames (any case) and IP addresses that may not connect.</summary>
internal sealed class BanFile
{
    public List<string> Nicknames { get; set; } = [];

    public List<string> Addresses { get; set; } = [];
}
