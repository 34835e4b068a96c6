namespace Tikora.Platform.Drawing;

/// <summary>Horizontal alignment of a text label's lines about its position.</summary>
public enum TextAlign
{
    /// <summary>Lines start at the position.</summary>
    Left,

    /// <summary>Lines are centred on the position.</summary>
    Center,

    /// <summary>Lines end at the position.</summary>
    Right,
}
