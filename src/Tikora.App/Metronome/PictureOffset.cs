using Tikora.Platform;

namespace Tikora.Metronome;

/// <summary>
/// How much later than the sound the beat is shown (negative: earlier), in milliseconds. Until the user sets it, the
/// output's latency as the sound system reports it, so a beat is seen when it is heard.
/// </summary>
public sealed class PictureOffset
{
    /// <summary>The preference that keeps the user's value.</summary>
    public const string PreferenceKey = "AvOffsetMs";

    /// <summary>The earliest picture.</summary>
    public const int MinMs = -250;

    /// <summary>The latest picture.</summary>
    public const int MaxMs = 250;

    private readonly PlatformServices _services;
    private int? _stored;

    /// <summary>The offset kept in <paramref name="services"/>' preferences.</summary>
    public PictureOffset(PlatformServices services)
    {
        _services = services;
        if (services.Prefs.HasKey(PreferenceKey))
        {
            // A value of the wrong kind reads as unset: the latency, not 0.
            int stored = services.Prefs.GetInt(PreferenceKey, int.MinValue);
            _stored = stored == int.MinValue ? null : Math.Clamp(stored, MinMs, MaxMs);
        }
    }

    /// <summary>True when the user has set a value.</summary>
    public bool IsSet => _stored is not null;

    /// <summary>The output's latency in whole milliseconds, held in range; 0 where the host cannot tell it.</summary>
    public int LatencyMs
    {
        get
        {
            double seconds = _services.OutputLatency?.OutputLatencySeconds ?? 0;
            return double.IsFinite(seconds) ? (int)Math.Clamp(Math.Round(seconds * 1000), MinMs, MaxMs) : 0;
        }
    }

    /// <summary>The offset in use.</summary>
    public int Milliseconds => _stored ?? LatencyMs;

    /// <summary>Keeps <paramref name="ms"/>, held in range; returns what was kept.</summary>
    public int Set(int ms)
    {
        int kept = Math.Clamp(ms, MinMs, MaxMs);
        _stored = kept;
        _services.Prefs.SetInt(PreferenceKey, kept);
        return kept;
    }

    /// <summary>Forgets the user's value: the latency again.</summary>
    public void Clear()
    {
        _stored = null;
        _services.Prefs.DeleteKey(PreferenceKey);
    }
}
