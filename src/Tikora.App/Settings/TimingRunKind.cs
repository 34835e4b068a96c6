
namespace Tikora.Settings;

/// <summary>What a timing run plays.</summary>
public enum TimingRunKind
{
    /// <summary>The standard mode at one tempo and time signature.</summary>
    Standard,

    /// <summary>A From-To ramp counted in bars.</summary>
    RampBars,

    /// <summary>A From-To ramp counted in seconds.</summary>
    RampSeconds,

    /// <summary>A From-To ramp counted in bars after a one-bar count-in.</summary>
    CountIn,

    /// <summary>A program whose segments are counted in bars.</summary>
    ProgramBars,

    /// <summary>A program whose segments are counted in seconds.</summary>
    ProgramSeconds,
}
