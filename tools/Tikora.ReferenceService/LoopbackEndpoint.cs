using System.Globalization;
using System.Net;

namespace Tikora.ReferenceService;

/// <summary>An address to listen on, accepted only on loopback: the service is a local stand-in, never a server for others.</summary>
internal sealed record LoopbackEndpoint(IPAddress Address, int Port, bool Https)
{
    /// <summary>Reads "https://127.0.0.1:5443" and the like; "localhost" means 127.0.0.1.</summary>
    internal static bool TryParse(string url, out LoopbackEndpoint? endpoint, out string error)
    {
        endpoint = null;
        error = "";
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != "http" && uri.Scheme != "https") || uri.AbsolutePath != "/")
        {
            error = $"\"{url}\" is not an address such as https://127.0.0.1:5443";
            return false;
        }
        IPAddress? address = uri.IsLoopback && uri.Host == "localhost" ? IPAddress.Loopback : null;
        if (address is null && (!IPAddress.TryParse(uri.Host.Trim('[', ']'), out address) || !IPAddress.IsLoopback(address)))
        {
            error = $"refusing to listen on \"{uri.Host}\": the reference service binds to loopback addresses only";
            return false;
        }
        endpoint = new LoopbackEndpoint(address, uri.Port, uri.Scheme == "https");
        return true;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Address}:{Port}");
}
