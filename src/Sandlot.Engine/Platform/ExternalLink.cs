namespace Sandlot.Engine.Platform;

/// <summary>What an external link may be: an absolute web address without user info, never a file, a command or another scheme.</summary>
public static class ExternalLink
{
    /// <summary>True for an absolute http or https address with no user info; a link from a settings file must not be able to start anything else or hide where it goes.</summary>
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

        // "https://example.com@evil.example" goes to evil.example: a name before '@' only disguises the host.
        if (!string.IsNullOrEmpty(parsed.UserInfo) || HasAtInAuthority(url))
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    // The text between "//" and the first '/', '?', '#' or backslash (browsers end a host at each of them).
    private static bool HasAtInAuthority(string url)
    {
        var start = url.IndexOf("//", StringComparison.Ordinal);
        if (start < 0)
        {
            return false;
        }

        start += 2;
        var end = url.IndexOfAny(['/', '?', '#', '\\'], start);
        return url.AsSpan(start, (end < 0 ? url.Length : end) - start).Contains('@');
    }
}
