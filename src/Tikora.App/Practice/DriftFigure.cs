namespace Tikora.Practice;

/// <summary>
/// How taps kept time while the click was silent: the median of tap minus beat in milliseconds (positive: late),
/// the width of their middle half, and how many taps were paired with a beat.
/// </summary>
public readonly record struct DriftFigure(double MedianMs, double SpreadMs, int Taps);
