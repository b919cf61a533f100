using System.Globalization;
using Sandlot.Engine.Scene;
using Sandlot.Engine.Ui;
using Sandlot.Game.Platform;

namespace Sandlot.Game.Lobby;

/// <summary>One row of the LAN tab: the host's name, address, version (red when it is not ours) and ping; a click joins it.</summary>
public sealed class LanHostButton : Component
{
    public Text? name_text;
    public Text? address_text;
    public Text? version_text;
    public Text? ping_text;
    public LanHost? host;
    public LanBrowser? browser;

    public void Setup(LanHost found, LanBrowser owner)
    {
        host = found;
        browser = owner;
        // Another machine chose these texts: shown as sent, their markup never applied.
        var version = RichTextParser.Escape(found.Server.GameVersion);
        Set(name_text, found.Server.Name.Length > 0 ? RichTextParser.Escape(found.Server.Name) : "(no name)");
        Set(address_text, RichTextParser.Escape(found.Server.Address) + ":" + found.Server.Port.ToString(CultureInfo.InvariantCulture));
        Set(version_text, found.Server.GameVersion == GameInfo.Version ? "v" + version : "<color=#ff6b5b>v" + version + "</color>");
        Set(ping_text, found.PingMs.ToString(CultureInfo.InvariantCulture) + " ms");
    }

    public void JoinHost()
    {
        if (host != null)
        {
            browser?.Join(host);
        }
    }

    private static void Set(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }
}
