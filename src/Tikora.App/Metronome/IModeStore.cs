
namespace Tikora.Metronome;

/// <summary>The stored values of the play modes and the three option switches, as the transport and its controls meet them. Main thread.</summary>
public interface IModeStore
{
    /// <summary>The beat flash switch is on.</summary>
    bool FlashOn { get; }

    /// <summary>The continue-on-target switch is on.</summary>
    bool ContinueOn { get; }

    /// <summary>The one-bar count-in switch is on.</summary>
    bool CountInOn { get; }

    /// <summary>The counters the store refreshes: [4] the From-To length, [5] the automated length.</summary>
    MyCounter[] Mcounters { get; }

    void SetFrom();

    void SetTo();

    void SetRes1();

    void SetRes2();

    void SetBars();

    void SetMinutes();

    void SetisFrBar();

    void SetisAutBar();

    /// <summary>Counts a start of <paramref name="mode"/> and stores the counts.</summary>
    void SetModeCounts(int mode);
}
