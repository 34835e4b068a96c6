namespace Tikora.Platform.Audio;

/// <summary>A sound file as read: mono samples at the rate asked for.</summary>
/// <param name="Samples">The samples, mono, at the rate asked for.</param>
/// <param name="Longer">The file held more than was read.</param>
/// <param name="Lossy">The file was coded with loss (Ogg Vorbis, MP3): its coder spreads faint noise ahead of a sharp start.</param>
public sealed record DecodedSound(float[] Samples, bool Longer, bool Lossy);
