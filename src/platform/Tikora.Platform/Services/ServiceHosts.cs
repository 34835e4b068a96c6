namespace Tikora.Platform.Services;

/// <summary>
/// The hosts (host or host:port, no scheme, no path) of the maker's web and analytics services; empty means none is
/// set, and a request to it ends at once as a transport error.
/// </summary>
/// <param name="WebHost">The web service's host.</param>
/// <param name="AnalyticsHost">The analytics service's host.</param>
public sealed record ServiceHosts(string WebHost, string AnalyticsHost)
{
    /// <summary>The environment variable naming the web service's host.</summary>
    public const string WebHostVariable = "TIKORA_SERVICE_HOST";

    /// <summary>The environment variable naming the analytics service's host.</summary>
    public const string AnalyticsHostVariable = "TIKORA_ANALYTICS_HOST";

    /// <summary>No hosts: nothing leaves the machine.</summary>
    public static readonly ServiceHosts None = new("", "");

    /// <summary>
    /// Checks that <paramref name="text"/> is a host name or address with an optional port ("127.0.0.1:5443",
    /// "[::1]:5443", "api.example"); the empty text stands for no host.
    /// </summary>
    public static bool TryParse(string text, out string host, out string error)
    {
        ArgumentNullException.ThrowIfNull(text);
        host = text.Trim();
        error = "";
        if (host.Length == 0)
        {
            return true;
        }
        // Whatever turns "https://" + host + "/" into more than a scheme, a host and a port is refused.
        if (host.Contains("://", StringComparison.Ordinal)
            || !Uri.TryCreate("https://" + host + "/", UriKind.Absolute, out Uri? uri)
            || uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0
            || host.EndsWith(':'))
        {
            error = $"\"{text}\" is not a host or host:port (such as 127.0.0.1:5443) without a scheme or a path";
            host = "";
            return false;
        }
        return true;
    }
}
