
namespace Tikora.Metronome;

/// <summary>How one beat of the bar sounds; the values are the digits of a stored or rendered pattern.</summary>
public enum BeatLevel : byte
{
    /// <summary>Nothing sounds; the beat is still counted and lit.</summary>
    Silent = 0,

    /// <summary>The normal voice at half its gain.</summary>
    Soft = 1,

    /// <summary>The normal voice.</summary>
    Normal = 2,

    /// <summary>The accent voice.</summary>
    Accent = 3,
}
