using System.Buffers.Binary;
using System.Globalization;
using NAudio.Wave;
using NAudio.Wave.SampleProviders;
using Tikora.Platform.Services;

namespace Tikora.Platform.Audio;

/// <summary>
/// Reads a sound file (WAV of 8, 16, 24 or 32 bits or float, Ogg Vorbis, MP3; mono or stereo; any rate) into mono
/// samples at the rate asked for. The kind is told by the file's first bytes, not its name. A file that cannot be
/// used gives one line for the user, naming the file and why. Any thread but the audio thread: it allocates and
/// reads the disk.
/// </summary>
/// <remarks>
/// WAV is read and every file resampled with NAudio.Core, Ogg Vorbis decoded with NVorbis and MP3 with NLayer: all
/// three managed, so they run wherever the app does and need nothing native, and they pass the native build's trim
/// analysis without a warning.
/// </remarks>
public static class SoundFileReader
{
    /// <summary>The largest file read: far more than any click, far less than would stall a start.</summary>
    public const long MostBytes = 32L << 20;

    private const int MostChannels = 8;
    private const int LeastRate = 1000;
    private const int MostRate = 768_000;

    /// <summary>
    /// Reads <paramref name="path"/>, mixed to mono and resampled to <paramref name="rate"/>: at most
    /// <paramref name="mostSeconds"/> of it, and whether the file holds more. False with <paramref name="problem"/>
    /// (one line) when the file cannot be used.
    /// </summary>
    public static bool TryRead(string path, int rate, double mostSeconds, out DecodedSound sound, out string problem)
    {
        sound = new DecodedSound([], false, false);
        string name = Path.GetFileName(path.TrimEnd(Path.DirectorySeparatorChar));
        if (!TryLoad(path, name, out byte[] bytes, out problem))
        {
            return false;
        }
        Decoded read;
        try
        {
            read = Decode(bytes, name, mostSeconds, out problem);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or ArgumentException or EndOfStreamException
            or IOException or InvalidOperationException or NotSupportedException or IndexOutOfRangeException or OverflowException)
        {
            // The decoders' own words say little to a user; a damaged file is what they mean.
            problem = name + " cannot be read as sound: it is damaged, cut short or of a kind not supported.";
            return false;
        }
        if (problem.Length > 0)
        {
            return false;
        }
        if (read.Frames == 0)
        {
            problem = name + " holds no sound.";
            return false;
        }
        sound = new DecodedSound(Resample(Mix(read), read.Rate, rate), read.Longer, read.Lossy);
        return true;
    }

    private static bool TryLoad(string path, string name, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        switch (FileProbe.KindOf(path))
        {
            case FileKind.Missing:
                problem = name + " is not there.";
                return false;
            case FileKind.Folder:
                problem = name + " is a folder, not a sound file.";
                return false;
            case FileKind.Special:
                problem = name + " is a device or pipe, not a sound file.";
                return false;
        }
        try
        {
            long length = new FileInfo(path).Length;
            if (length == 0)
            {
                problem = name + " is empty.";
                return false;
            }
            if (length > MostBytes)
            {
                problem = string.Create(CultureInfo.InvariantCulture, $"{name} is {length >> 20} MB; a click's sound file can be {MostBytes >> 20} MB at most.");
                return false;
            }
            bytes = File.ReadAllBytes(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = name + " cannot be read: " + e.Message;
            return false;
        }
    }

    private static Decoded Decode(byte[] bytes, string name, double mostSeconds, out string problem)
    {
        problem = "";
        ReadOnlySpan<byte> head = bytes;
        if (head.Length >= 12 && (head[..4].SequenceEqual("RIFF"u8) || head[..4].SequenceEqual("RF64"u8)) && head[8..12].SequenceEqual("WAVE"u8))
        {
            return Wav(bytes, name, mostSeconds, out problem);
        }
        if (head.Length >= 4 && head[..4].SequenceEqual("OggS"u8))
        {
            using var vorbis = new NVorbis.VorbisReader(new MemoryStream(bytes), closeOnDispose: true);
            return Check(vorbis.SampleRate, vorbis.Channels, name, out problem)
                ? Read((b, o, c) => vorbis.ReadSamples(b, o, c), vorbis.SampleRate, vorbis.Channels, mostSeconds) with { Lossy = true }
                : default;
        }
        if (head.Length >= 3 && (head[..3].SequenceEqual("ID3"u8) || (head[0] == 0xFF && (head[1] & 0xE0) == 0xE0)))
        {
            using var mpeg = new NLayer.MpegFile(new MemoryStream(bytes));
            return Check(mpeg.SampleRate, mpeg.Channels, name, out problem)
                ? Read((b, o, c) => mpeg.ReadSamples(b, o, c), mpeg.SampleRate, mpeg.Channels, mostSeconds) with { Lossy = true }
                : default;
        }
        problem = name + " is not a sound file Tikora reads: WAV, Ogg Vorbis or MP3.";
        return default;
    }

    private static Decoded Wav(byte[] bytes, string name, double mostSeconds, out string problem)
    {
        // The reader quietly plays what is there of a data chunk that runs past the end; a user should hear why.
        if (DataRunsPastEnd(bytes))
        {
            problem = name + " is cut short: its sound ends before the file says it does.";
            return default;
        }
        using var wav = new WaveFileReader(new MemoryStream(bytes));
        WaveFormat format = wav.WaveFormat;
        if (!Check(format.SampleRate, format.Channels, name, out problem))
        {
            return default;
        }
        bool plain = format.Encoding is WaveFormatEncoding.Pcm or WaveFormatEncoding.IeeeFloat or WaveFormatEncoding.Extensible;
        if (!plain || (format.Encoding == WaveFormatEncoding.Pcm && format.BitsPerSample is not (8 or 16 or 24 or 32)))
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"{name} is a WAV of a kind not supported ({format.Encoding}, {format.BitsPerSample} bits); use 8, 16, 24 or 32-bit PCM or float.");
            return default;
        }
        ISampleProvider samples = wav.ToSampleProvider();
        return Read((b, o, c) => samples.Read(b.AsSpan(o, c)), format.SampleRate, format.Channels, mostSeconds);
    }

    private static bool DataRunsPastEnd(byte[] bytes)
    {
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 4));
            if (bytes.AsSpan(at, 4).SequenceEqual("data"u8))
            {
                // A writer that could not seek back leaves 0 or all ones; RF64 keeps the size elsewhere.
                return size is not (0 or uint.MaxValue) && size > bytes.Length - at - 8;
            }
            at += 8 + (int)Math.Min(size + (size & 1), int.MaxValue - at - 8);
        }
        return false;
    }

    private static bool Check(int rate, int channels, string name, out string problem)
    {
        problem = rate is < LeastRate or > MostRate
            ? string.Create(CultureInfo.InvariantCulture, $"{name} has a sample rate of {rate} Hz, which is not one a sound plays at.")
            : channels is < 1 or > MostChannels
                ? string.Create(CultureInfo.InvariantCulture, $"{name} has {channels} channels; a click's sound can have 1 to {MostChannels}.")
                : "";
        return problem.Length == 0;
    }

    private delegate int Reader(float[] buffer, int offset, int count);

    // Interleaved samples up to mostSeconds, and whether the file went on past them.
    private static Decoded Read(Reader read, int rate, int channels, double mostSeconds)
    {
        long most = (long)(mostSeconds * rate) * channels;
        var buffer = new float[Math.Min(most + channels, rate * channels)];
        var all = new List<float>();
        bool longer = false;
        while (true)
        {
            int got = read(buffer, 0, buffer.Length);
            if (got <= 0)
            {
                break;
            }
            int keep = (int)Math.Min(got, most - all.Count);
            all.AddRange(buffer.AsSpan(0, keep));
            if (keep < got)
            {
                longer = true;
                break;
            }
        }
        return new Decoded([.. all], rate, channels, longer, false);
    }

    private static float[] Mix(Decoded sound)
    {
        int channels = sound.Channels;
        var mono = new float[sound.Frames];
        for (int f = 0; f < mono.Length; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++)
            {
                sum += sound.Samples[(f * channels) + c];
            }
            mono[f] = sum / channels;
        }
        return mono;
    }

    private static float[] Resample(float[] mono, int from, int to)
    {
        if (from == to)
        {
            return mono;
        }
        var resampler = new WdlResamplingSampleProvider(new ArraySource(mono, from), to);
        var output = new float[(long)Math.Ceiling(mono.Length * (double)to / from) + 64];
        int done = 0;
        while (done < output.Length)
        {
            int got = resampler.Read(output.AsSpan(done));
            if (got <= 0)
            {
                break;
            }
            done += got;
        }
        return output.AsSpan(0, done).ToArray();
    }

    private readonly record struct Decoded(float[] Samples, int Rate, int Channels, bool Longer, bool Lossy)
    {
        public int Frames => Samples is null ? 0 : Samples.Length / Channels;
    }

    // Mono samples as the resampler reads them.
    private sealed class ArraySource(float[] samples, int rate) : ISampleProvider
    {
        private int _at;

        public WaveFormat WaveFormat { get; } = WaveFormat.CreateIeeeFloatWaveFormat(rate, 1);

        public int Read(Span<float> buffer)
        {
            int n = Math.Min(buffer.Length, samples.Length - _at);
            samples.AsSpan(_at, n).CopyTo(buffer);
            _at += n;
            return n;
        }
    }
}
