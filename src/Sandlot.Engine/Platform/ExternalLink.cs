namespace Sandlot.Engine.Platform;

/// <summary>What an external link may be: an absolute web address, never a file, a command or another scheme.</summary>
public static class ExternalLink
{
    /// <summary>True for an absolute http or https address; a link from a settings file must not be able to start anything else.</summary>
    public static bool IsWebLink(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Trim() != url)
        {
            return false;
        }

        foreach (var c in url)
        {
            if (char.IsControl(c) || c == ' ')
            {
                return false;
            }
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            return false;
        }

        uri = parsed;
        return true;
    }
}
