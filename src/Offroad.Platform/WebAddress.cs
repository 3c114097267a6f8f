namespace Offroad.Platform;

/// <summary>The one rule for addresses the game may hand to the system browser.</summary>
public static class WebAddress
{
    /// <summary>An absolute http or https address with a host and no control characters (which could
    /// smuggle a second argument or line into an opener).</summary>
    public static bool IsAllowed(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host)
        && !url.Any(char.IsControl);
}
