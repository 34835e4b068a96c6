namespace Tikora.Platform.Services;

/// <summary>A small file anywhere, read or replaced whole by the rules the data folder keeps. Any thread.</summary>
public static class WholeFile
{
    /// <summary>
    /// The whole content of the file at <paramref name="path"/>, or false when it holds more than
    /// <paramref name="maxBytes"/> (then nothing past the limit is read). A folder or a special file throws
    /// <see cref="IOException"/> unopened, so a FIFO cannot hold the caller up.
    /// </summary>
    public static bool TryRead(string path, int maxBytes, out byte[] bytes)
    {
        switch (FileProbe.KindOf(path))
        {
            case FileKind.Folder:
                throw new IOException($"{path} is a folder, not a file");
            case FileKind.Special:
                throw new IOException($"{path} is not a regular file");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        // One byte past the limit tells a file that is too long from one that is just long enough.
        byte[] buffer = new byte[maxBytes + 1];
        int filled = stream.Length > maxBytes ? buffer.Length : stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        if (filled > maxBytes)
        {
            bytes = [];
            return false;
        }
        bytes = buffer[..filled];
        return true;
    }

    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="bytes"/> in one step; the old one stays whole if this fails.</summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes) => AtomicFile.Write(path, bytes);
}
