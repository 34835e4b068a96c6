namespace Tikora.Metronome;

/// <summary>The whole numbers from <see cref="Min"/> to <see cref="Max"/>, both included.</summary>
public readonly record struct ValueRange(int Min, int Max)
{
    /// <summary><paramref name="value"/> held inside the range.</summary>
    public int Clamp(int value) => Math.Clamp(value, Min, Max);

    /// <summary>Whether <paramref name="value"/> lies in the range.</summary>
    public bool Contains(int value) => value >= Min && value <= Max;

    /// <summary>"min-max", as help texts write a range.</summary>
    public override string ToString() => Min + "-" + Max;
}
