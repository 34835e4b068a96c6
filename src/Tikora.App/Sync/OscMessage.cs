namespace Tikora.Sync;

/// <summary>An OSC message: an address and its arguments.</summary>
public sealed record OscMessage(string Address, OscArgument[] Arguments)
{
    /// <summary>The type tags of the arguments, as the message's type tag string has them after its comma.</summary>
    public string Tags => new([.. Array.ConvertAll(Arguments, a => a.Tag)]);
}
