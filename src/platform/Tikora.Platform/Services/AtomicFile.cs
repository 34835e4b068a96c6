namespace Tikora.Platform.Services;

/// <summary>
/// Replaces a file in one step: a temp file beside it, flushed to disk, renamed over it. A symbolic link is written
/// through: the file it names is replaced and the link stays. Only a regular file (or nothing) is ever replaced.
/// </summary>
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
        catch (ArgumentOutOfRangeException e)
        {
            // How a write past the file system's (or the process's) size limit shows in .NET.
            Discard(temp);
            throw new IOException($"{temp.Name} cannot grow any further: the file system or a limit on this process allows no larger file", e);
        }
        catch
        {
            Discard(temp);
            throw;
        }
    }

    /// <summary>
    /// The file a write to <paramref name="path"/> replaces: the path itself or the end of its links. Throws
    /// <see cref="IOException"/> when that is a folder or a special file, which are never replaced.
    /// </summary>
    internal static string TargetOf(string path)
    {
        string target = FileProbe.FinalTarget(path);
        return FileProbe.KindOf(target) switch
        {
            FileKind.Folder => throw new IOException($"{target} is a folder, not a file"),
            FileKind.Special => throw new IOException($"{target} is not a regular file, so it is left alone"),
            _ => target,
        };
    }

    /// <summary>Creates the parent folder and opens a fresh temp file beside the file that <paramref name="path"/> names.</summary>
    internal static FileStream CreateTemp(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        // No buffer: the bytes go out in one write, so a full disk fails here and leaves nothing pending to flush.
        return new FileStream(TargetOf(path) + TempSuffix, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
    }

    /// <summary>Flushes the temp file to disk, closes it and renames it over the file that <paramref name="path"/> names.</summary>
    internal static void Commit(FileStream temp, string path)
    {
        // Without the fsync a crash after the rename can leave an empty file under the old name.
        temp.Flush(flushToDisk: true);
        temp.Dispose();
        File.Move(temp.Name, TargetOf(path), overwrite: true);
    }

    /// <summary>Closes and deletes a temp file after a failed write; never throws.</summary>
    internal static void Discard(FileStream temp)
    {
        try
        {
            // Closing flushes what is buffered, which fails again on a full disk; the file goes all the same.
            temp.Dispose();
        }
        catch (Exception e) when (e is IOException or ArgumentOutOfRangeException)
        {
        }
        try
        {
            File.Delete(temp.Name);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Renames the file that <paramref name="path"/> names to that name + ".bad", replacing an older one, and
    /// returns where it went; null when there is no file. A link stays where it is, now pointing at nothing.
    /// </summary>
    internal static string? MoveAside(string path)
    {
        string target = FileProbe.FinalTarget(path);
        switch (FileProbe.KindOf(target))
        {
            case FileKind.Missing:
                return null;
            case FileKind.File:
                string bad = target + ".bad";
                File.Move(target, bad, overwrite: true);
                return bad;
            default:
                throw new IOException($"{target} is not a regular file, so it is left alone");
        }
    }
}
