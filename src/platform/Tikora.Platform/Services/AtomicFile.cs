namespace Tikora.Platform.Services;

/// <summary>Replaces a file in one step: a temp file beside it, flushed to disk, renamed over it.</summary>
internal static class AtomicFile
{
    /// <summary>The suffix of the temp file written next to the target.</summary>
    internal const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; the old file stays whole if this fails.</summary>
    internal static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        FileStream temp = CreateTemp(path);
        try
        {
            temp.Write(bytes);
            Commit(temp, path);
        }
        catch
        {
            Discard(temp);
            throw;
        }
    }

    /// <summary>Creates the parent folder and opens a fresh temp file for <paramref name="path"/>.</summary>
    internal static FileStream CreateTemp(string path)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        return new FileStream(path + TempSuffix, FileMode.Create, FileAccess.Write, FileShare.None);
    }

    /// <summary>Flushes the temp file to disk, closes it and renames it over <paramref name="path"/>.</summary>
    internal static void Commit(FileStream temp, string path)
    {
        // Without the fsync a crash after the rename can leave an empty file under the old name.
        temp.Flush(flushToDisk: true);
        temp.Dispose();
        File.Move(temp.Name, path, overwrite: true);
    }

    /// <summary>Closes and deletes a temp file after a failed write; never throws.</summary>
    internal static void Discard(FileStream temp)
    {
        try
        {
            temp.Dispose();
            File.Delete(temp.Name);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
