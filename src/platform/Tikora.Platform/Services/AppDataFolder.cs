using System.Text;

namespace Tikora.Platform.Services;

/// <summary>
/// The app's private data folder. Names are relative paths inside it; every write is atomic.
/// Failures throw like <see cref="File"/> does. Main thread.
/// </summary>
public sealed class AppDataFolder
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Uses the folder at <paramref name="rootPath"/>; it is created at the first write.</summary>
    public AppDataFolder(string rootPath)
    {
        RootPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootPath));
    }

    /// <summary>The full path of the folder.</summary>
    public string RootPath { get; }

    /// <summary>The full path of <paramref name="name"/>; throws <see cref="ArgumentException"/> for a name outside the folder.</summary>
    public string PathOf(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Path.IsPathRooted(name) || name.Contains('\0', StringComparison.Ordinal))
        {
            throw new ArgumentException($"Not a relative file name: \"{name}\".", nameof(name));
        }

        // Names may come from outside (a file list, a server), so a backslash counts as a separator too.
        foreach (string segment in name.Split('/', '\\'))
        {
            if (segment == "..")
            {
                throw new ArgumentException($"The name \"{name}\" leaves the data folder.", nameof(name));
            }
        }

        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.Combine(RootPath, name)));
        if (!full.StartsWith(RootPath + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ArgumentException($"The name \"{name}\" does not name anything inside the data folder.", nameof(name));
        }
        return full;
    }

    /// <summary>Whether a file or folder called <paramref name="name"/> exists.</summary>
    public bool Exists(string name) => Path.Exists(PathOf(name));

    /// <summary>Whether <paramref name="name"/> is a folder (or a link to one).</summary>
    public bool IsFolder(string name) => Directory.Exists(PathOf(name));

    /// <summary>The whole text of the file <paramref name="name"/>; a folder or a special file throws <see cref="IOException"/> unopened.</summary>
    public string ReadAllText(string name) => ReadableFile.ReadAllText(PathOf(name));

    /// <summary>
    /// The whole content of the file <paramref name="name"/>, or false when it holds more than
    /// <paramref name="maxBytes"/> (then nothing past the limit is read). A folder or a special file throws
    /// <see cref="IOException"/> unopened, so a FIFO cannot hold the caller up.
    /// </summary>
    public bool TryReadAllBytes(string name, int maxBytes, out byte[] bytes) =>
        ReadableFile.TryReadAllBytes(PathOf(name), maxBytes, out bytes);

    /// <summary>Replaces the file <paramref name="name"/> with <paramref name="text"/> (UTF-8), atomically.</summary>
    public void WriteAllText(string name, string text) => AtomicFile.Write(PathOf(name), s_utf8.GetBytes(text));

    /// <summary>The whole content of the file <paramref name="name"/>; a folder or a special file throws <see cref="IOException"/> unopened.</summary>
    public byte[] ReadAllBytes(string name) => ReadableFile.ReadAllBytes(PathOf(name));

    /// <summary>Replaces the file <paramref name="name"/> with <paramref name="bytes"/>, atomically.</summary>
    public void WriteAllBytes(string name, ReadOnlySpan<byte> bytes) => AtomicFile.Write(PathOf(name), bytes);

    /// <summary>Deletes the file or folder (with its content) <paramref name="name"/>; nothing happens when it is missing.</summary>
    public void Delete(string name)
    {
        string path = PathOf(name);
        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
        else if (Directory.Exists(Path.GetDirectoryName(path)))
        {
            // Deleting in a folder that is not there throws, where a missing file in one that is does not.
            File.Delete(path);
        }
    }

    /// <summary>
    /// Renames the file <paramref name="from"/> to <paramref name="to"/> in one step, creating the folder it goes to;
    /// throws <see cref="IOException"/> when something is at <paramref name="to"/> already, which stays as it is.
    /// </summary>
    public void Move(string from, string to)
    {
        string target = PathOf(to);
        if (Path.Exists(target))
        {
            throw new IOException($"{target} is there already");
        }
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // A plain rename: without overwrite the runtime may link and unlink, which a kill between leaves as two names.
        File.Move(PathOf(from), target, overwrite: true);
    }

    /// <summary>The names (as <paramref name="folder"/>/file) of the files right inside the folder <paramref name="folder"/>; none when it is missing.</summary>
    public List<string> FilesIn(string folder)
    {
        string path = PathOf(folder);
        var names = new List<string>();
        if (!Directory.Exists(path))
        {
            return names;
        }
        foreach (string file in Directory.EnumerateFiles(path))
        {
            names.Add(folder + "/" + Path.GetFileName(file));
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Creates the folder <paramref name="name"/> and any missing parents.</summary>
    public void CreateFolder(string name) => Directory.CreateDirectory(PathOf(name));

    /// <summary>
    /// Renames the file <paramref name="name"/> to name + ".bad", replacing an older one; false when there is no file.
    /// Through a link the file it names is renamed and the link stays; a folder or special file throws
    /// <see cref="IOException"/> and stays where it is.
    /// </summary>
    public bool MoveAside(string name) => AtomicFile.MoveAside(PathOf(name)) is not null;
}
