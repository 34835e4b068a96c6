using System.Buffers.Binary;
using System.Diagnostics;

namespace Tikora.Tests.Fixtures;

/// <summary>
/// Sound files made by the tests: a tone after a stretch of silence, written as WAV by hand in any of its sample
/// formats (so the silence is exact zeros, no dither), and the same sound as Ogg Vorbis or MP3 through sox or ffmpeg.
/// </summary>
internal static class TestSounds
{
    /// <summary>The tone's pitch.</summary>
    public const double ToneHz = 1000;

    /// <summary>A WAV sample format: bits per sample, float or not, written as WAVE_FORMAT_EXTENSIBLE or not.</summary>
    public readonly record struct Format(int Bits, bool Float = false, bool Extensible = false);

    /// <summary>Mono samples: <paramref name="silenceSeconds"/> of zeros, then <paramref name="toneSeconds"/> of a sine at <paramref name="level"/>.</summary>
    public static float[] Tone(int rate, double silenceSeconds, double toneSeconds, float level = 0.5f)
    {
        int silence = (int)Math.Round(silenceSeconds * rate);
        int tone = (int)Math.Round(toneSeconds * rate);
        var samples = new float[silence + tone];
        for (int i = 0; i < tone; i++)
        {
            samples[silence + i] = level * (float)Math.Sin(2 * Math.PI * ToneHz * i / rate);
        }
        return samples;
    }

    /// <summary>Writes <paramref name="mono"/> as a WAV of <paramref name="channels"/> channels (each the same) in <paramref name="format"/>.</summary>
    public static string Wav(string path, float[] mono, int rate, Format format, int channels = 1)
    {
        int bytesPer = format.Bits / 8;
        int dataBytes = mono.Length * channels * bytesPer;
        int fmtBytes = format.Extensible ? 40 : 16;
        var file = new byte[12 + 8 + fmtBytes + 8 + dataBytes];
        Span<byte> b = file;
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], file.Length - 8);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], fmtBytes);
        ushort tag = format.Float ? (ushort)3 : (ushort)1;
        BinaryPrimitives.WriteUInt16LittleEndian(b[20..], format.Extensible ? (ushort)0xFFFE : tag);
        BinaryPrimitives.WriteUInt16LittleEndian(b[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], rate * channels * bytesPer);
        BinaryPrimitives.WriteUInt16LittleEndian(b[32..], (ushort)(channels * bytesPer));
        BinaryPrimitives.WriteUInt16LittleEndian(b[34..], (ushort)format.Bits);
        if (format.Extensible)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(b[36..], 22);
            BinaryPrimitives.WriteUInt16LittleEndian(b[38..], (ushort)format.Bits);
            BinaryPrimitives.WriteInt32LittleEndian(b[40..], channels == 1 ? 4 : 3);
            // The sub-format's GUID: the format tag, then the fixed tail 00000000-0010-8000-00AA00389B71.
            BinaryPrimitives.WriteUInt16LittleEndian(b[44..], tag);
            new byte[] { 0, 0, 0, 0, 0x10, 0, 0x80, 0, 0, 0xAA, 0, 0x38, 0x9B, 0x71 }.CopyTo(b[46..]);
        }
        int at = 20 + fmtBytes;
        "data"u8.CopyTo(b[at..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[(at + 4)..], dataBytes);
        at += 8;
        foreach (float sample in mono)
        {
            for (int c = 0; c < channels; c++)
            {
                Put(b[at..], sample, format);
                at += bytesPer;
            }
        }
        File.WriteAllBytes(path, file);
        return path;
    }

    /// <summary>Converts a WAV to another kind with a tool of the machine: "sox" for .ogg, "ffmpeg" for .mp3.</summary>
    public static string Convert(string wav, string extension)
    {
        string output = Path.ChangeExtension(wav, extension);
        (string tool, string[] args) = extension == "mp3"
            ? ("ffmpeg", new[] { "-loglevel", "error", "-y", "-i", wav, output })
            : ("sox", new[] { wav, output });
        var info = new ProcessStartInfo(tool) { RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        using Process process = Process.Start(info) ?? throw new InvalidOperationException(tool + " did not start; install it (.ci/run does).");
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0 && File.Exists(output), tool + " failed: " + errors);
        return output;
    }

    private static void Put(Span<byte> at, float sample, Format format)
    {
        if (format.Float)
        {
            BinaryPrimitives.WriteSingleLittleEndian(at, sample);
            return;
        }
        double clipped = Math.Clamp(sample, -1f, 1f);
        switch (format.Bits)
        {
            case 8:
                at[0] = (byte)Math.Round(128 + (clipped * 127));
                break;
            case 16:
                BinaryPrimitives.WriteInt16LittleEndian(at, (short)Math.Round(clipped * short.MaxValue));
                break;
            case 24:
                int v24 = (int)Math.Round(clipped * 8388607);
                at[0] = (byte)v24;
                at[1] = (byte)(v24 >> 8);
                at[2] = (byte)(v24 >> 16);
                break;
            default:
                BinaryPrimitives.WriteInt32LittleEndian(at, (int)Math.Round(clipped * int.MaxValue));
                break;
        }
    }
}
