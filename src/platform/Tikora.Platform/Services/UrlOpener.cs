using System.ComponentModel;
using System.Diagnostics;

namespace Tikora.Platform.Services;

/// <summary>Opens http, https and mailto addresses with the desktop's opener program (xdg-open); refuses the rest.</summary>
public sealed class UrlOpener : IUrlOpener
{
    /// <summary>The opener program used by the parameterless constructor.</summary>
    public const string DefaultProgram = "xdg-open";

    private readonly string _program;

    /// <summary>Opens addresses with xdg-open.</summary>
    public UrlOpener()
        : this(DefaultProgram)
    {
    }

    /// <summary>Opens addresses with <paramref name="program"/>, which gets the address as its only argument.</summary>
    public UrlOpener(string program)
    {
        _program = program;
    }

    /// <summary>
    /// Starts the opener for an http, https or mailto address without waiting; anything else is refused and logged.
    /// False when refused or when the opener cannot be started (not installed). Main thread.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            Log.Message($"open url: refused \"{url}\" (only http, https and mailto addresses are opened)");
            return false;
        }

        // An argument list and no shell: the address reaches the opener as one argument, never as a command.
        var start = new ProcessStartInfo(_program) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            Process.Start(start)?.Dispose();
            return true;
        }
        catch (Win32Exception e)
        {
            Log.Error($"open url: could not start {_program} for {uri.AbsoluteUri} ({e.Message})");
            return false;
        }
    }
}
