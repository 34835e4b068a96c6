namespace Tikora.Sync;

/// <summary>
/// What following the transport asks of the click grid for one block: nothing, a halt, or the next beat's place. A
/// beat's place holds its output frame (with its fraction), its number in the bar, the meter, and the tempo in
/// quarter notes per minute; <see cref="Started"/> when the transport has just begun to roll, and
/// <see cref="Relocated"/> with <see cref="Sixteenths"/>, the next beat's place from the start, when it has moved.
/// </summary>
public readonly record struct FollowStep(
    FollowAction Action, double Frame = 0, int Beat = 0, int BeatsPerBar = 0, int NoteValue = 0, double QuarterBpm = 0,
    bool Started = false, bool Relocated = false, int Sixteenths = 0);
