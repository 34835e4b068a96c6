/*
 * Turns one OSC message into a typed request, or into a refusal with a reason. TryParse picks a
 * branch by the message's address. Play, stop and toggle go through None, which insists on an
 * empty argument list, and mode and segment go through Whole, which checks one whole number
 * against inclusive bounds. Tempo and meter are checked in place against CounterRanges. Nothing is
 * stored between calls.
 */
using System.Globalization;
using System.Numerics;
using Tikora.Metronome;

namespace Tikora.Sync;

/// <summary>
/// A remote-control request read from an OSC message: /tikora/play, /tikora/stop, /tikora/toggle, /tikora/tempo f,
/// /tikora/meter i i, /tikora/mode i, /tikora/segment i. Numbers may come as any OSC number type; whole ones must be
/// whole. Values outside the app's ranges are refused, not clamped.
/// </summary>
public readonly record struct RemoteCommand(RemoteCommandKind Kind, double Tempo = 0, int First = 0, int Second = 0)
{
    private const string Prefix = "/tikora/";

    /// <summary>The request <paramref name="message"/> makes; false, with the reason in <paramref name="problem"/>, when it makes none.</summary>
    public static bool TryParse(OscMessage message, out RemoteCommand command, out string problem)
    {
        // The default's Kind is Play, the enum's zero value, so a refused message can still leave
        // a command that reads as Play: callers must go by the returned bool.
        command = default;
        problem = "";
        OscArgument[] a = message.Arguments;
        // Addresses match exactly, case included; "/tikora/Play" falls to the default branch.
        switch (message.Address)
        {
            case Prefix + "play":
                return None(RemoteCommandKind.Play, a, out command, out problem);
            case Prefix + "stop":
                return None(RemoteCommandKind.Stop, a, out command, out problem);
            case Prefix + "toggle":
                return None(RemoteCommandKind.Toggle, a, out command, out problem);
            case Prefix + "tempo":
                // The length test comes first, so a[0] is read only when it exists.
                if (a.Length != 1 || !a[0].TryNumber(out double bpm))
                {
                    problem = "/tikora/tempo takes one number, the tempo in BPM";
                    return false;
                }
                // Written as a negated "inside" test so that NaN, for which both comparisons are
                // false, is refused too.
                if (!(bpm >= CounterRanges.Tempo.Min && bpm <= CounterRanges.Tempo.Max))
                {
                    problem = $"/tikora/tempo {Text(bpm)} is outside {CounterRanges.Tempo} BPM";
                    return false;
                }
                command = new RemoteCommand(RemoteCommandKind.Tempo, Tempo: bpm);
                return true;
            case Prefix + "meter":
                if (a.Length != 2 || !a[0].TryWhole(out long beats) || !a[1].TryWhole(out long note))
                {
                    problem = "/tikora/meter takes two whole numbers, beats per bar and note value";
                    return false;
                }
                // Both ends of each range are allowed. A note value of 6 is refused even when in
                // range, as it is no power of two.
                if (!Within(beats, CounterRanges.Beats) || !Within(note, CounterRanges.Note) || !BitOperations.IsPow2(note))
                {
                    problem = $"/tikora/meter {beats} {note}: beats per bar go from {CounterRanges.Beats.Min} to {CounterRanges.Beats.Max}, and the note value is a power of two from {CounterRanges.Note.Min} to {CounterRanges.Note.Max}";
                    return false;
                }
                command = new RemoteCommand(RemoteCommandKind.Meter, First: (int)beats, Second: (int)note);
                return true;
            case Prefix + "mode":
                return Whole(RemoteCommandKind.Mode, a, 0, 2, "/tikora/mode takes 0 (standard), 1 (From-To) or 2 (automated)", out command, out problem);
            case Prefix + "segment":
                // Only the number's bounds are checked here, not whether the program has such a
                // segment; 0 and 34 get the same usage text.
                return Whole(RemoteCommandKind.Segment, a, 1, 33, "/tikora/segment takes the number of a segment, from 1", out command, out problem);
            default:
                problem = message.Address + " is not a Tikora message";
                return false;
        }
    }

    private static bool None(RemoteCommandKind kind, OscArgument[] a, out RemoteCommand command, out string problem)
    {
        command = new RemoteCommand(kind);
        // The address is rebuilt from the enum name, Play giving "/tikora/play", so renaming a
        // member changes this message.
        problem = a.Length == 0 ? "" : $"/tikora/{kind.ToString().ToLowerInvariant()} takes no arguments";
        return a.Length == 0;
    }

    private static bool Whole(RemoteCommandKind kind, OscArgument[] a, int least, int most, string usage, out RemoteCommand command, out string problem)
    {
        command = default;
        if (a.Length != 1 || !a[0].TryWhole(out long value) || value < least || value > most)
        {
            problem = usage;
            return false;
        }
        // The int bounds were checked on the long, so this cast loses nothing.
        command = new RemoteCommand(kind, First: (int)value);
        problem = "";
        return true;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a dot in every locale: 12.5 gives "12.5", 12
    /// gives "12".
    /// </summary>
    private static string Text(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    // The OSC integer may be 64-bit: compared as it came, never cut to fit first.
    private static bool Within(long value, ValueRange range) => value >= range.Min && value <= range.Max;
}
