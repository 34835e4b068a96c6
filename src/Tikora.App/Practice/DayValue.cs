namespace Tikora.Practice;

/// <summary>A figure of one local day: a tempo reached, a drift in milliseconds.</summary>
public readonly record struct DayValue(DateOnly Day, double Value);
