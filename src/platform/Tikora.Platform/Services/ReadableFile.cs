using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Tikora.Platform.Services;

/// <summary>
/// Opens files for reading only when they are regular files: a FIFO, socket or device would hold the reader up (a
/// FIFO's open waits for a writer) or never end, so it is refused unopened, as is a folder. Any thread.
/// </summary>
public static partial class ReadableFile
{
    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int GetFlags = 3;
    private const int SetFlags = 4;
    private const int NoEntry = 2;
    private const int Denied = 13;
    private const int NotPermitted = 1;
    private const int NotAFolder = 20;

    /// <summary>
    /// Opens <paramref name="path"/> (links followed) for reading. Throws <see cref="FileNotFoundException"/> when
    /// nothing is there and <see cref="IOException"/> for a folder or a special file, which are never opened.
    /// </summary>
    public static FileStream OpenRead(string path, int bufferSize = 4096)
    {
        string full = Path.GetFullPath(path);
        Refuse(FileProbe.KindOf(full), full);
        if (!OperatingSystem.IsLinux())
        {
            return new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize);
        }
        // Non-blocking, so a FIFO put in its place since the look above cannot hold the open up either.
        int descriptor = Open(full, ReadOnly | NonBlocking | CloseOnExec);
        if (descriptor < 0)
        {
            throw OpenFailure(Marshal.GetLastPInvokeError(), full);
        }
        var handle = new SafeFileHandle(descriptor, ownsHandle: true);
        try
        {
            Refuse(FileProbe.KindOfOpen(descriptor), full);
            Control(descriptor, SetFlags, Control(descriptor, GetFlags, 0) & ~NonBlocking);
            return new FileStream(handle, FileAccess.Read, bufferSize);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>The whole content of the regular file <paramref name="path"/> (see <see cref="OpenRead"/>).</summary>
    public static byte[] ReadAllBytes(string path)
    {
        using FileStream stream = OpenRead(path, bufferSize: 0);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>The whole text of the regular file <paramref name="path"/>, UTF-8 unless a byte-order mark says otherwise.</summary>
    public static string ReadAllText(string path)
    {
        using var reader = new StreamReader(OpenRead(path), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The whole content of the regular file <paramref name="path"/>, or false when it holds more than
    /// <paramref name="maxBytes"/> (then nothing past the limit is read).
    /// </summary>
    public static bool TryReadAllBytes(string path, int maxBytes, out byte[] bytes)
    {
        using FileStream stream = OpenRead(path, bufferSize: 0);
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

    private static void Refuse(FileKind kind, string path)
    {
        switch (kind)
        {
            case FileKind.Missing:
                throw new FileNotFoundException($"Could not find file '{path}'.", path);
            case FileKind.Folder:
                throw new IOException($"{path} is a folder, not a file");
            case FileKind.Special:
                throw new IOException($"{path} is not a regular file (a FIFO, socket or device), so it is not read");
        }
    }

    private static Exception OpenFailure(int error, string path) => error switch
    {
        NoEntry or NotAFolder => new FileNotFoundException($"Could not find file '{path}'.", path),
        Denied or NotPermitted => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        _ => new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(error)}"),
    };

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Control(int descriptor, int command, int argument);
}
