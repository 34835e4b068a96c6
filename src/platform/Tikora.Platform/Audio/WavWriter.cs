using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Tikora.Platform.Services;

namespace Tikora.Platform.Audio;

/// <summary>
/// Streams interleaved float samples into a WAV file, as RF64 once the data outgrows what a RIFF header can count.
/// Over a regular file (or nothing) the file is written beside its final name and moved into place by
/// <see cref="Complete"/>, so a failed render never leaves a half file under that name; a link is followed. A device
/// or FIFO is written into in place, header first, so its length must be known up front. Main thread.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int RiffHeaderBytes = 44;
    private const int Rf64HeaderBytes = 80;
    private const int ShiftChunkBytes = 1 << 20;
    private readonly string _target;
    private readonly string? _tempPath;
    private readonly FileStream _stream;
    private readonly WavSampleFormat _format;
    private readonly int _channels;
    private readonly int _sampleRate;
    private readonly long? _promisedFrames;
    private readonly long _riffLimit;
    private readonly int _headerBytes;
    private byte[] _scratch = new byte[64 * 1024];
    private long _dataBytes;
    private bool _completed;

    /// <summary>
    /// Opens a writer for <paramref name="path"/>. <paramref name="frames"/>, when known, is the length the file will
    /// have; a device or FIFO needs it, since it cannot be rewound to write the length at the end.
    /// </summary>
    public WavWriter(string path, int sampleRate, int channels, WavSampleFormat format, long? frames = null)
        : this(path, sampleRate, channels, format, frames, uint.MaxValue)
    {
    }

    /// <summary>A writer that switches to RF64 once the RIFF size would pass <paramref name="riffLimit"/> (below RIFF's own limit, the switch can be tried on a small file).</summary>
    internal WavWriter(string path, int sampleRate, int channels, WavSampleFormat format, long? frames, long riffLimit)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        _sampleRate = sampleRate;
        _channels = channels;
        _format = format;
        _promisedFrames = frames;
        _riffLimit = riffLimit;
        _target = FileProbe.FinalTarget(path);
        switch (FileProbe.KindOf(_target))
        {
            case FileKind.Folder:
                throw new IOException($"{_target} is a folder");
            case FileKind.Special:
                if (frames is not long promised)
                {
                    throw new IOException($"{_target} is a device or pipe, which cannot be rewound to write the length at the end; the length must be known before writing");
                }
                _stream = new FileStream(_target, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, 1 << 16);
                Span<byte> header = stackalloc byte[Rf64HeaderBytes];
                _headerBytes = Header(header, promised * BlockAlign);
                WriteBytes(header[.._headerBytes]);
                return;
        }
        _tempPath = _target + ".part";
        _stream = new FileStream(_tempPath, FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1 << 16);
        // A length known to need RF64 gets its header at once; otherwise room for a RIFF one, widened if need be.
        _headerBytes = frames is long known && NeedsRf64(known * BlockAlign) ? Rf64HeaderBytes : RiffHeaderBytes;
        WriteBytes(new byte[_headerBytes]);
    }

    /// <summary>Whether a file at <paramref name="path"/> (links followed) is a device, FIFO or socket, written in place.</summary>
    public static bool WritesInPlace(string path) => FileProbe.KindOf(FileProbe.FinalTarget(path)) == FileKind.Special;

    /// <summary>Frames written so far.</summary>
    public long FramesWritten => _dataBytes / BlockAlign;

    private int BytesPerSample => _format == WavSampleFormat.Float32 ? 4 : 2;

    private int BlockAlign => BytesPerSample * _channels;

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
        WriteBytes(target);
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

    /// <summary>Writes the header, flushes and moves the file into place (or, in place, checks the promised length).</summary>
    public void Complete()
    {
        if (_tempPath is null)
        {
            if (FramesWritten != _promisedFrames)
            {
                throw new IOException($"{FramesWritten} frames were written to {_target}, not the {_promisedFrames} its header gives");
            }
            Flush(flushToDisk: false);
            _stream.Dispose();
            _completed = true;
            return;
        }
        Flush(flushToDisk: false);
        if (NeedsRf64(_dataBytes) && _headerBytes == RiffHeaderBytes)
        {
            ShiftData(Rf64HeaderBytes - RiffHeaderBytes);
        }
        Span<byte> header = stackalloc byte[Rf64HeaderBytes];
        WriteAt(header[..Header(header, _dataBytes)], 0);
        // Without the fsync a crash after the rename could leave an empty file under the final name.
        Flush(flushToDisk: true);
        _stream.Dispose();
        File.Move(_tempPath, _target, overwrite: true);
        _completed = true;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_completed)
        {
            return;
        }
        try
        {
            // Closing flushes what is buffered, which fails again on a full disk; the part file goes all the same.
            _stream.Dispose();
        }
        catch (Exception e) when (e is IOException or ArgumentOutOfRangeException)
        {
        }
        if (_tempPath is not null)
        {
            File.Delete(_tempPath);
        }
    }

    // The RIFF size counts everything after its own field: the data and the 36 header bytes before it.
    private bool NeedsRf64(long dataBytes) => RiffHeaderBytes - 8 + dataBytes > _riffLimit;

    // The header for dataBytes of data, in the room the data was given; returns its length.
    private int Header(Span<byte> header, long dataBytes)
    {
        bool rf64 = NeedsRf64(dataBytes) || _headerBytes == Rf64HeaderBytes;
        int at;
        if (rf64)
        {
            "RF64"u8.CopyTo(header);
            BinaryPrimitives.WriteUInt32LittleEndian(header[4..], uint.MaxValue);
            "WAVE"u8.CopyTo(header[8..]);
            "ds64"u8.CopyTo(header[12..]);
            BinaryPrimitives.WriteInt32LittleEndian(header[16..], 28);
            BinaryPrimitives.WriteInt64LittleEndian(header[20..], Rf64HeaderBytes - 8 + dataBytes);
            BinaryPrimitives.WriteInt64LittleEndian(header[28..], dataBytes);
            BinaryPrimitives.WriteInt64LittleEndian(header[36..], dataBytes / BlockAlign);
            BinaryPrimitives.WriteInt32LittleEndian(header[44..], 0);
            at = 48;
        }
        else
        {
            "RIFF"u8.CopyTo(header);
            BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)(RiffHeaderBytes - 8 + dataBytes));
            "WAVE"u8.CopyTo(header[8..]);
            at = 12;
        }
        "fmt "u8.CopyTo(header[at..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[(at + 4)..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[(at + 8)..], (short)(_format == WavSampleFormat.Float32 ? 3 : 1));
        BinaryPrimitives.WriteInt16LittleEndian(header[(at + 10)..], (short)_channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[(at + 12)..], _sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[(at + 16)..], _sampleRate * BlockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(header[(at + 20)..], (short)BlockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(header[(at + 22)..], (short)(BytesPerSample * 8));
        "data"u8.CopyTo(header[(at + 24)..]);
        // RF64 gives the real sizes in ds64; its data chunk says "more than 32 bits hold".
        BinaryPrimitives.WriteUInt32LittleEndian(header[(at + 28)..], rf64 ? uint.MaxValue : (uint)dataBytes);
        return at + 32;
    }

    // Moves the data further from the start, last chunk first, so the copy never reads what it has overwritten.
    private void ShiftData(int by)
    {
        byte[] chunk = new byte[ShiftChunkBytes];
        long end = RiffHeaderBytes + _dataBytes;
        while (end > RiffHeaderBytes)
        {
            int length = (int)Math.Min(chunk.Length, end - RiffHeaderBytes);
            long from = end - length;
            int read = RandomAccess.Read(_stream.SafeFileHandle, chunk.AsSpan(0, length), from);
            if (read != length)
            {
                throw new IOException($"{_tempPath} ended early while its data was moved");
            }
            WriteAt(chunk.AsSpan(0, length), from + by);
            end = from;
        }
    }

    private void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        try
        {
            _stream.Write(bytes);
        }
        catch (ArgumentOutOfRangeException e)
        {
            // How a write past the file system's (or the process's) size limit shows in .NET.
            throw TooLarge(e);
        }
    }

    private void WriteAt(ReadOnlySpan<byte> bytes, long offset)
    {
        try
        {
            RandomAccess.Write(_stream.SafeFileHandle, bytes, offset);
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw TooLarge(e);
        }
    }

    private void Flush(bool flushToDisk)
    {
        try
        {
            _stream.Flush(flushToDisk);
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw TooLarge(e);
        }
    }

    private IOException TooLarge(Exception e) =>
        new($"{_tempPath ?? _target} cannot grow any further: the file system or a limit on this process allows no larger file", e);

    private static Vector128<float> Clamp(Vector128<float> v, Vector128<float> low, Vector128<float> high)
    {
        // NaN compares unordered with itself and becomes silence, as in the scalar path.
        v = Sse.And(v, Sse.CompareOrdered(v, v));
        return Sse.Min(Sse.Max(v, low), high);
    }
}
