namespace Tikora.Platform.Desktop.Window;

/// <summary>No window can open here: no display, an unreachable one, or no OpenGL on it. The message is one line for the user.</summary>
public sealed class NoWindowException : Exception
{
    /// <summary>Says what is missing and how to get it, as "no X display is set; set DISPLAY, or run under Xvfb".</summary>
    public NoWindowException(string missing)
        : base("No window can be opened: " + missing + ".")
    {
    }
}
