namespace Tikora.Settings;

/// <summary>Which of the transport's per-mode values a stored key keeps.</summary>
public enum ModeValue
{
    Res1,
    Res2,
    From,
    To,
    Bars,
    Minutes,
}
