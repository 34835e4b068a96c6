using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using Tikora.Platform.Audio;
using Tikora.Tests.Platform.Services;

namespace Tikora.Tests.Platform.Audio;

public sealed class WavWriterTests : IDisposable
{
    private const int Rate = 8000;
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // One mono float frame is 4 bytes and a RIFF size counts 36 header bytes, so 100 frames make a RIFF size of 436.
    [Theory]
    [InlineData(436, 100, true, "RIFF")]
    [InlineData(436, 100, false, "RIFF")]
    [InlineData(435, 100, true, "RF64")]
    [InlineData(435, 100, false, "RF64")]
    [InlineData(1000, 300_000, true, "RF64")]
    [InlineData(1000, 300_000, false, "RF64")]
    [InlineData(uint.MaxValue, 300_000, false, "RIFF")]
    public void Past_the_riff_limit_the_file_is_rf64_with_every_size_in_ds64_and_every_sample_in_place(
        long riffLimit, int frames, bool lengthKnown, string form)
    {
        string path = _folder.Combine("out.wav");
        using (var wav = new WavWriter(path, Rate, 1, WavSampleFormat.Float32, lengthKnown ? frames : null, riffLimit))
        {
            WriteCounting(wav, frames);
            wav.Complete();
        }

        byte[] file = File.ReadAllBytes(path);
        Header header = Header.Read(file);
        Assert.Equal(form, header.Form);
        Assert.Equal(frames * 4L, header.DataBytes);
        Assert.Equal(frames, header.Frames);
        Assert.Equal(file.Length, header.DataOffset + header.DataBytes);
        AssertCounting(file.AsSpan(header.DataOffset), frames);
        Assert.Equal(["out.wav"], _folder.Entries());
    }

    [Fact]
    public async Task A_fifo_gets_the_whole_header_first_and_stays_a_fifo()
    {
        string fifo = _folder.Combine("pipe.wav");
        Run("mkfifo", fifo);
        const int Frames = 5000;
        Task<byte[]> reader = Task.Run(() => File.ReadAllBytes(fifo));

        using (var wav = new WavWriter(fifo, Rate, 1, WavSampleFormat.Float32, Frames, riffLimit: 1000))
        {
            WriteCounting(wav, Frames);
            wav.Complete();
        }

        byte[] file = await reader.WaitAsync(TimeSpan.FromSeconds(30));
        Header header = Header.Read(file);
        Assert.Equal(("RF64", Frames * 4L, (long)Frames), (header.Form, header.DataBytes, header.Frames));
        AssertCounting(file.AsSpan(header.DataOffset), Frames);
        Assert.Equal(["pipe.wav"], _folder.Entries());
        Assert.Equal(0, new FileInfo(fifo).Length);
    }

    [Fact]
    public async Task A_fifo_needs_its_length_up_front_and_is_held_to_it()
    {
        string fifo = _folder.Combine("pipe.wav");
        Run("mkfifo", fifo);
        Assert.True(WavWriter.WritesInPlace(fifo));
        Assert.Throws<IOException>(() => new WavWriter(fifo, Rate, 1, WavSampleFormat.Float32));
        Task<byte[]> reader = Task.Run(() => File.ReadAllBytes(fifo));

        using (var wav = new WavWriter(fifo, Rate, 1, WavSampleFormat.Float32, 100))
        {
            WriteCounting(wav, 99);
            Assert.Throws<IOException>(wav.Complete);
        }

        await reader.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(["pipe.wav"], _folder.Entries());
    }

    [Fact]
    public void A_render_that_fails_leaves_the_old_file_and_no_part_file()
    {
        string path = _folder.Combine("out.wav");
        File.WriteAllText(path, "an older render");

        using (var wav = new WavWriter(path, Rate, 2, WavSampleFormat.Int16))
        {
            WriteCounting(wav, 1000);
        }

        Assert.Equal("an older render", File.ReadAllText(path));
        Assert.Equal(["out.wav"], _folder.Entries());
    }

    [Fact]
    public void A_link_is_followed_and_stays()
    {
        Directory.CreateDirectory(_folder.Combine("renders"));
        string link = _folder.Combine("latest.wav");
        File.CreateSymbolicLink(link, "renders/take.wav");

        using (var wav = new WavWriter(link, Rate, 1, WavSampleFormat.Float32, 10))
        {
            WriteCounting(wav, 10);
            wav.Complete();
        }

        Assert.Equal("renders/take.wav", new FileInfo(link).LinkTarget);
        Assert.Equal(["take.wav"], _folder.Entries("renders"));
        Assert.Equal("RIFF", Header.Read(File.ReadAllBytes(link)).Form);
    }

    // Frame n holds the value n, so data moved by any number of bytes shows as a wrong number.
    private static void WriteCounting(WavWriter wav, int frames)
    {
        float[] block = new float[777];
        for (int written = 0; written < frames;)
        {
            int count = Math.Min(block.Length, frames - written);
            for (int i = 0; i < count; i++)
            {
                block[i] = written + i;
            }
            wav.Write(block.AsSpan(0, count));
            written += count;
        }
    }

    private static void AssertCounting(ReadOnlySpan<byte> data, int frames)
    {
        for (int n = 0; n < frames; n++)
        {
            float value = BinaryPrimitives.ReadSingleLittleEndian(data[(n * 4)..]);
            if (value != n)
            {
                Assert.Fail($"Frame {n} holds {value}.");
            }
        }
    }

    private static void Run(string program, string argument)
    {
        using Process process = Process.Start(program, [argument]);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    /// <summary>What a reader takes from a WAV header, by walking its chunks; a RIFF or RF64 size that lies fails.</summary>
    private readonly record struct Header(string Form, long DataBytes, long Frames, int DataOffset)
    {
        public static Header Read(byte[] file)
        {
            string form = Encoding.ASCII.GetString(file, 0, 4);
            Assert.Equal("WAVE", Encoding.ASCII.GetString(file, 8, 4));
            uint riffSize = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(4));
            long riff = riffSize;
            long dataBytes = -1;
            long frames = -1;
            int blockAlign = 0;
            int at = 12;
            if (form == "RF64")
            {
                Assert.Equal(uint.MaxValue, riffSize);
                Assert.Equal("ds64", Encoding.ASCII.GetString(file, 12, 4));
                Assert.Equal(28, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(16)));
                riff = BinaryPrimitives.ReadInt64LittleEndian(file.AsSpan(20));
                dataBytes = BinaryPrimitives.ReadInt64LittleEndian(file.AsSpan(28));
                frames = BinaryPrimitives.ReadInt64LittleEndian(file.AsSpan(36));
                Assert.Equal(0, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(44)));
                at = 48;
            }
            else
            {
                Assert.Equal("RIFF", form);
            }
            Assert.Equal(file.Length - 8, riff);
            while (true)
            {
                string id = Encoding.ASCII.GetString(file, at, 4);
                uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 4));
                if (id == "fmt ")
                {
                    Assert.Equal(16u, size);
                    blockAlign = BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(at + 20));
                }
                else if (id == "data")
                {
                    if (form == "RF64")
                    {
                        Assert.Equal(uint.MaxValue, size);
                        Assert.Equal(dataBytes / blockAlign, frames);
                    }
                    else
                    {
                        dataBytes = size;
                        frames = size / blockAlign;
                    }
                    return new Header(form, dataBytes, frames, at + 8);
                }
                at += 8 + (int)size;
            }
        }
    }
}
