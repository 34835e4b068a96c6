namespace Tikora.Platform.Desktop.Text;

/// <summary>Paths of the regular and bold faces found on the system; null where none was found.</summary>
internal sealed record FontFaces(string? Regular, string? Bold)
{
    /// <summary>Looks the faces up (fontconfig, then common folders); takes a few milliseconds, so off the main thread.</summary>
    public static FontFaces Find() => new(FontLocator.Find(bold: false), FontLocator.Find(bold: true));
}
