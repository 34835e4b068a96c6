using System.Globalization;
using System.Net;
using System.Net.Sockets;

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
        if (!IsHostAndPort(host))
        {
            error = $"\"{text}\" is not a host or host:port (such as 127.0.0.1:5443) without a scheme or a path";
            host = "";
            return false;
        }
        return true;
    }

    // A name of letters, digits and inner hyphens per label, an IPv4 address or a bracketed IPv6 one; a port of 1 … 65535.
    private static bool IsHostAndPort(string text)
    {
        string name = text;
        string? port = null;
        if (text.StartsWith('['))
        {
            int close = text.IndexOf(']', StringComparison.Ordinal);
            if (close < 0 || !IPAddress.TryParse(text.AsSpan(1, close - 1), out IPAddress? address) || address.AddressFamily != AddressFamily.InterNetworkV6)
            {
                return false;
            }
            if (close == text.Length - 1)
            {
                return true;
            }
            if (text[close + 1] != ':')
            {
                return false;
            }
            port = text[(close + 2)..];
        }
        else
        {
            int colon = text.IndexOf(':', StringComparison.Ordinal);
            if (colon >= 0)
            {
                name = text[..colon];
                port = text[(colon + 1)..];
            }
            if (!IsName(name))
            {
                return false;
            }
        }
        return port is null || (int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out int number) && number is >= 1 and <= 65535);
    }

    private static bool IsName(string name)
    {
        if (name.Length is 0 or > 253)
        {
            return false;
        }
        bool digitsAndDots = true;
        foreach (string label in name.Split('.'))
        {
            if (label.Length is 0 or > 63 || label[0] == '-' || label[^1] == '-')
            {
                return false;
            }
            foreach (char c in label)
            {
                if (!char.IsAsciiLetterOrDigit(c) && c != '-')
                {
                    return false;
                }
                digitsAndDots &= char.IsAsciiDigit(c);
            }
        }
        // Digits alone must make a dotted IPv4 address: "99999999999" or "1.2.3" are no hosts.
        return !digitsAndDots || (IPAddress.TryParse(name, out IPAddress? address) && address.AddressFamily == AddressFamily.InterNetwork && name.Split('.').Length == 4);
    }
}
