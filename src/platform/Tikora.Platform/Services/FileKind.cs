namespace Tikora.Platform.Services;

/// <summary>What a path names, after its links are followed.</summary>
internal enum FileKind
{
    /// <summary>Nothing is there.</summary>
    Missing,

    /// <summary>A regular file.</summary>
    File,

    /// <summary>A folder.</summary>
    Folder,

    /// <summary>A device, FIFO or socket: written into in place, never replaced or removed.</summary>
    Special,
}
