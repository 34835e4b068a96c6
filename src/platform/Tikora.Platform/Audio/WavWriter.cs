using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Tikora.Platform.Audio;

/// <summary>
/// Streams interleaved float samples into a WAV file. The file is written beside its final name and moved into place
/// by <see cref="Complete"/>, so a failed render never leaves a half file under that name.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;
    private readonly string _path;
    private readonly string _tempPath;
    private readonly FileStream _stream;
    private readonly WavSampleFormat _format;
    private readonly int _channels;
    private readonly int _sampleRate;
    private byte[] _scratch = new byte[64 * 1024];
    private long _dataBytes;
    private bool _completed;

    /// <summary>Opens a writer for <paramref name="path"/>.</summary>
    public WavWriter(string path, int sampleRate, int channels, WavSampleFormat format)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        _path = Path.GetFullPath(path);
        _tempPath = _path + ".part";
        _sampleRate = sampleRate;
        _channels = channels;
        _format = format;
        _stream = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        _stream.Write(new byte[HeaderBytes]);
    }

    /// <summary>Frames written so far.</summary>
    public long FramesWritten => _dataBytes / (BytesPerSample * _channels);

    private int BytesPerSample => _format == WavSampleFormat.Float32 ? 4 : 2;

    /// <summary>Appends interleaved samples (a whole number of frames).</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        int bytes = samples.Length * BytesPerSample;
        if (_scratch.Length < bytes)
        {
            _scratch = new byte[bytes];
        }
        Span<byte> target = _scratch.AsSpan(0, bytes);
        if (_format == WavSampleFormat.Float32)
        {
            MemoryMarshal.AsBytes(samples).CopyTo(target);
        }
        else
        {
            ConvertToInt16(samples, target);
        }
        _stream.Write(target);
        _dataBytes += bytes;
    }

    /// <summary>16-bit value of a float sample: rounded, clipped at full scale, never wrapped.</summary>
    public static short ToInt16(float sample)
    {
        float scaled = MathF.Round(sample * 32767f);
        if (float.IsNaN(scaled))
        {
            return 0;
        }
        return (short)Math.Clamp(scaled, -32768f, 32767f);
    }

    /// <summary>Little-endian 16-bit samples of <paramref name="samples"/>, as <see cref="ToInt16"/> gives them.</summary>
    public static void ConvertToInt16(ReadOnlySpan<float> samples, Span<byte> target)
    {
        int i = 0;
        if (Sse2.IsSupported)
        {
            // Clamp in float (NaN to 0), convert with the default round-to-nearest-even, pack: four floats a step.
            Span<short> shorts = MemoryMarshal.Cast<byte, short>(target);
            Vector128<float> scale = Vector128.Create(32767f);
            Vector128<float> low = Vector128.Create(-32768f);
            Vector128<float> high = Vector128.Create(32767f);
            ref float source = ref MemoryMarshal.GetReference(samples);
            ref short destination = ref MemoryMarshal.GetReference(shorts);
            for (; i + 8 <= samples.Length; i += 8)
            {
                Vector128<int> a = Sse2.ConvertToVector128Int32(Clamp(Vector128.LoadUnsafe(ref source, (nuint)i) * scale, low, high));
                Vector128<int> b = Sse2.ConvertToVector128Int32(Clamp(Vector128.LoadUnsafe(ref source, (nuint)(i + 4)) * scale, low, high));
                Sse2.PackSignedSaturate(a, b).StoreUnsafe(ref destination, (nuint)i);
            }
        }
        for (; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(target[(i * 2)..], ToInt16(samples[i]));
        }
    }

    /// <summary>Writes the header, flushes and moves the file into place.</summary>
    public void Complete()
    {
        Span<byte> header = stackalloc byte[HeaderBytes];
        int blockAlign = _channels * BytesPerSample;
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)Math.Min(uint.MaxValue, 36 + _dataBytes));
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], (short)(_format == WavSampleFormat.Float32 ? 3 : 1));
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)_channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], _sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], _sampleRate * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], (short)(BytesPerSample * 8));
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)Math.Min(uint.MaxValue, _dataBytes));
        _stream.Seek(0, SeekOrigin.Begin);
        _stream.Write(header);
        _stream.Flush();
        _stream.Dispose();
        File.Move(_tempPath, _path, overwrite: true);
        _completed = true;
    }

    private static Vector128<float> Clamp(Vector128<float> v, Vector128<float> low, Vector128<float> high)
    {
        // NaN compares unordered with itself and becomes silence, as in the scalar path.
        v = Sse.And(v, Sse.CompareOrdered(v, v));
        return Sse.Min(Sse.Max(v, low), high);
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_completed)
        {
            return;
        }
        _stream.Dispose();
        File.Delete(_tempPath);
    }
}
