namespace Tikora.Platform;

/// <summary>The platform log: plain lines, message or error, on standard error.</summary>
public static class Log
{
    private static readonly object s_gate = new();
    private static Action<string>? s_listener;

    /// <summary>Writes a plain message line. Any thread except the audio thread.</summary>
    public static void Message(string line) => Write(line);

    /// <summary>Writes a plain error line. Any thread except the audio thread.</summary>
    public static void Error(string line) => Write("error: " + line);

    /// <summary>Adds a listener that sees every line, on the thread that writes it.</summary>
    public static void AddListener(Action<string> listener)
    {
        lock (s_gate)
        {
            s_listener += listener;
        }
    }

    /// <summary>Stops <paramref name="listener"/>, added by <see cref="AddListener"/>, from seeing further lines.</summary>
    public static void RemoveListener(Action<string> listener)
    {
        lock (s_gate)
        {
            s_listener -= listener;
        }
    }

    private static void Write(string line)
    {
        Action<string>? listener;
        lock (s_gate)
        {
            listener = s_listener;
        }
        Console.Error.WriteLine(line);
        listener?.Invoke(line);
    }
}
