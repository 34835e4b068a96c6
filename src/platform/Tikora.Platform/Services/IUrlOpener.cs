namespace Tikora.Platform.Services;

/// <summary>Opens an address in the user's browser or mail program.</summary>
public interface IUrlOpener
{
    /// <summary>
    /// Asks for <paramref name="url"/> to be opened; returns at once and never throws. False when the address was
    /// refused or no opener could be started, so the caller can show the address instead. Main thread.
    /// </summary>
    bool OpenUrl(string url);
}
