
namespace Tikora.Shell;

/// <summary>Every key of the window and what it does, as the key card lists them.</summary>
public static class KeyList
{
    /// <summary>The keys, in the card's order.</summary>
    public static readonly (string Keys, string Does)[] Rows =
    [
        ("Space", "play / pause"),
        ("Up / Down", "tempo ±1, repeats held"),
        ("Shift + Up / Down", "tempo ±5"),
        ("Ctrl + Up / Down", "tempo ±10"),
        ("H / D", "halve / double tempo"),
        ("0–9, Enter", "type a tempo"),
        ("Backspace", "a typed digit back"),
        ("T", "tap tempo"),
        ("Ctrl + 1 / 2 / 3", "standard / From-To / program"),
        ("Left / Right", "program: segment back / on"),
        ("Page Down / N", "setlist: next song"),
        ("Page Up / P", "setlist: song before"),
        ("V", "stage view"),
        ("? or F1", "this card"),
        ("Escape", "back; closes card, stage view"),
    ];
}
