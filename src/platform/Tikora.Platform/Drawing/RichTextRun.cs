namespace Tikora.Platform.Drawing;

/// <summary>A piece of a rich text with one size, on one line.</summary>
/// <param name="Line">Line number from 0.</param>
/// <param name="Text">The characters, tags removed.</param>
/// <param name="Scale">Size relative to the label's font size (1 = 100 %).</param>
public readonly record struct RichTextRun(int Line, string Text, float Scale);
