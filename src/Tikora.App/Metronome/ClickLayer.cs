namespace Tikora.Metronome;

/// <summary>The three layers of the click, each with a level and a sound of its own.</summary>
public enum ClickLayer
{
    /// <summary>A beat played accented, beat 1 by default.</summary>
    Accent,

    /// <summary>A beat played normal or soft.</summary>
    Beat,

    /// <summary>A click between two beats.</summary>
    Subdivision,
}
