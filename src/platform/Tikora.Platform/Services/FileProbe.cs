using System.Runtime.InteropServices;

namespace Tikora.Platform.Services;

/// <summary>Where a path really leads and what is there, so a write never replaces a link or a special file.</summary>
internal static partial class FileProbe
{
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int TypeFolder = 0x4000;
    private const int TypeFile = 0x8000;
    private const int NoEntry = 2;
    private const int NotAFolder = 20;
    private const int EmptyPath = 0x1000;

    /// <summary>The path a chain of symbolic links at <paramref name="path"/> ends at; the path itself when it is no link.</summary>
    internal static string FinalTarget(string path)
    {
        string full = Path.GetFullPath(path);
        // Resolving a path that is not there throws; asking for its link target does not.
        if (new FileInfo(full).LinkTarget is null)
        {
            return full;
        }
        return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
    }

    /// <summary>What <paramref name="path"/> names, links followed.</summary>
    internal static FileKind KindOf(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.File : FileKind.Missing;
        }
        return KindAt(AtCurrentFolder, path, 0);
    }

    /// <summary>What the open file <paramref name="descriptor"/> is. Linux only.</summary>
    internal static FileKind KindOfOpen(int descriptor) => KindAt(descriptor, "", EmptyPath);

    private static unsafe FileKind KindAt(int folderHandle, string path, int flags)
    {
        // statx has one layout on every Linux architecture, unlike stat.
        byte* buffer = stackalloc byte[256];
        if (Statx(folderHandle, path, flags, StatxType, buffer) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            // Any other failure is left for the open or write that follows to report in its own words.
            return error is NoEntry or NotAFolder ? FileKind.Missing : FileKind.File;
        }
        return (*(ushort*)(buffer + ModeOffset) & TypeMask) switch
        {
            TypeFile => FileKind.File,
            TypeFolder => FileKind.Folder,
            _ => FileKind.Special,
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int folderHandle, string path, int flags, uint mask, byte* buffer);
}
