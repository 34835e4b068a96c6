using Tikora.Metronome;

namespace Tikora.Settings;

/// <summary>One stored value of a play mode: its key, its default, the range it loads into, and the transport's slot it keeps.</summary>
public readonly record struct ModePref(string Key, int Default, ValueRange Range, ModeValue Value, int Mode);
