namespace FortuneIsland.Platform.Core;

/// <summary>
/// The links the game hands to the system: only absolute http and https addresses, so a link
/// from a setting or a save can never run a program or open a local file.
/// </summary>
public static class ExternalLink
{
    public static bool IsSafe(string? url, out string reason)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "Link not opened: it is empty";
            return false;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) || string.IsNullOrEmpty(uri.Host))
        {
            reason = $"Link not opened: '{url}' is not a web address (http or https)";
            return false;
        }

        if (url.Any(char.IsControl))
        {
            reason = "Link not opened: it holds control characters";
            return false;
        }

        reason = string.Empty;
        return true;
    }
}
