namespace Tikora.Platform.Desktop.Drawing;

/// <summary>A rectangle in the window system's pixels: top-left corner and size.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height);
