
namespace Tikora.Settings;

/// <summary>What a calibration's taps measured: the offset (the median of tap minus click), its spread and the taps it used.</summary>
public readonly record struct CalibrationOutcome(CalibrationVerdict Verdict, int UsableTaps, double OffsetMs, double SpreadMs);
