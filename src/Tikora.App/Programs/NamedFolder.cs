using System.Text.Json;
using Tikora.Platform.Services;

namespace Tikora.Programs;

/// <summary>
/// A folder of the data folder whose JSON files are named after what they hold, by <see cref="ProgramName"/>; a name
/// too long for its file name is kept beside it, written before the file and moved with it, so a file always shows
/// under its own name. Every change of a file is one write or one rename. Throws like the data folder. Main thread.
/// </summary>
public sealed class NamedFolder
{
    public const string Extension = ".json";

    /// <summary>The file beside one whose name it cannot carry, holding the name as a JSON string.</summary>
    public const string NameExtension = ".name";

    private readonly AppDataFolder _data;

    /// <summary>The folder <paramref name="folder"/> of <paramref name="data"/>.</summary>
    public NamedFolder(AppDataFolder data, string folder)
    {
        _data = data;
        Folder = folder;
    }

    /// <summary>Its name inside the data folder.</summary>
    public string Folder { get; }

    /// <summary>The data folder's name of <paramref name="file"/> in this folder.</summary>
    public string PathOf(string file) => Folder + "/" + file;

    /// <summary>The file a thing called <paramref name="name"/> is kept in.</summary>
    public static string FileOf(string name) => ProgramName.FileBaseOf(name) + Extension;

    /// <summary>Every JSON file in the folder with the name it carries, in file order.</summary>
    public List<(string Name, string File)> Entries()
    {
        var entries = new List<(string, string)>();
        foreach (string path in _data.FilesIn(Folder))
        {
            string file = path[(Folder.Length + 1)..];
            if (file.EndsWith(Extension, StringComparison.Ordinal) && file.Length > Extension.Length)
            {
                entries.Add((NameOf(file), file));
            }
        }
        return entries;
    }

    /// <summary>Whether <paramref name="file"/> is there.</summary>
    public bool Has(string file) => _data.Exists(PathOf(file));

    /// <summary>The whole of <paramref name="file"/>.</summary>
    public byte[] Read(string file) => _data.ReadAllBytes(PathOf(file));

    /// <summary>The whole of <paramref name="file"/>, false when it is larger than <paramref name="maxBytes"/>.</summary>
    public bool TryRead(string file, int maxBytes, out byte[] bytes) => _data.TryReadAllBytes(PathOf(file), maxBytes, out bytes);

    /// <summary>Writes what is called <paramref name="name"/>; unless <paramref name="replace"/>, a file in its place is refused.</summary>
    public string Write(string name, byte[] bytes, bool replace)
    {
        string file = FileOf(name);
        if (!replace && Has(file))
        {
            throw new IOException($"{PathOf(file)} is in the way");
        }
        KeepLongName(file, name);
        _data.WriteAllBytes(PathOf(file), bytes);
        return file;
    }

    /// <summary>Renames <paramref name="file"/> after <paramref name="newName"/> and returns its new file name.</summary>
    public string Rename(string file, string newName)
    {
        string renamed = FileOf(newName);
        if (renamed != file && Has(renamed))
        {
            throw new IOException($"{PathOf(renamed)} is in the way");
        }
        KeepLongName(renamed, newName);
        if (renamed != file)
        {
            _data.Move(PathOf(file), PathOf(renamed));
            _data.Delete(PathOf(NameFileOf(file)));
        }
        return renamed;
    }

    /// <summary>Moves <paramref name="file"/> (and a long name beside it) into <paramref name="other"/>, over what is there.</summary>
    public void MoveTo(string file, NamedFolder other)
    {
        other.Remove(file);
        string side = NameFileOf(file);
        bool hasSide = _data.Exists(PathOf(side));
        if (hasSide)
        {
            _data.WriteAllBytes(other.PathOf(side), _data.ReadAllBytes(PathOf(side)));
        }
        // The file leaves the folder in this one rename; its long name waited for it there.
        _data.Move(PathOf(file), other.PathOf(file));
        if (hasSide)
        {
            _data.Delete(PathOf(side));
        }
    }

    /// <summary>Deletes <paramref name="file"/> and a long name beside it; nothing when they are missing.</summary>
    public void Remove(string file)
    {
        _data.Delete(PathOf(file));
        _data.Delete(PathOf(NameFileOf(file)));
    }

    /// <summary>Deletes the temporary files of writes a stopped process never finished.</summary>
    public void SweepUnfinished()
    {
        foreach (string path in _data.FilesIn(Folder))
        {
            if (path.EndsWith(".tmp", StringComparison.Ordinal))
            {
                _data.Delete(path);
            }
        }
    }

    private string NameOf(string file)
    {
        string stem = file[..^Extension.Length];
        if (ProgramName.NameOf(stem) is string name)
        {
            return name;
        }
        try
        {
            string side = PathOf(NameFileOf(file));
            if (_data.Exists(side)
                && JsonSerializer.Deserialize(_data.ReadAllText(side), LibraryJsonContext.Files.String) is string kept
                && ProgramName.Problem(kept) is null)
            {
                return kept;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
        }
        // A file made elsewhere with the hash mark in its name, or a long name lost: the file name is the name.
        return stem;
    }

    private static string NameFileOf(string file) => file[..^Extension.Length] + NameExtension;

    private void KeepLongName(string file, string name)
    {
        if (ProgramName.NameOf(file[..^Extension.Length]) is null)
        {
            _data.WriteAllText(PathOf(NameFileOf(file)), JsonSerializer.Serialize(name, LibraryJsonContext.Files.String));
        }
    }
}
