namespace Tikora.Platform.Services;

/// <summary>A stand-in that opens nothing and records each address asked for (the headless host).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _urls = [];

    /// <summary>Every address asked for, in order.</summary>
    public IReadOnlyList<string> Urls => _urls;

    /// <summary>What <see cref="OpenUrl"/> answers: false plays a machine without an opener.</summary>
    public bool Opens { get; set; } = true;

    /// <summary>Records <paramref name="url"/>. Main thread.</summary>
    public bool OpenUrl(string url)
    {
        _urls.Add(url);
        return Opens;
    }
}
