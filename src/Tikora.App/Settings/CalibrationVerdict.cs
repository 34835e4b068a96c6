
namespace Tikora.Settings;

/// <summary>Whether a calibration's taps give an offset to use.</summary>
public enum CalibrationVerdict
{
    /// <summary>Enough taps, even enough: the median is the offset.</summary>
    Usable,

    /// <summary>Fewer taps near a click than the measure needs.</summary>
    TooFewTaps,

    /// <summary>The taps scatter too widely for their median to mean much.</summary>
    TooUneven,
}
