namespace Tikora.Platform.Services;

/// <summary>A download into a file, under way or done: how far it has come. Written on the pool, read on any thread.</summary>
public sealed class HttpDownload
{
    private float _progress;

    internal HttpDownload(string path)
    {
        FullPath = path;
    }

    /// <summary>
    /// The part of the answer stored so far, 0 to 1: 1 once all of it is in, and 0 until then when the answer does not
    /// say its length.
    /// </summary>
    public float Progress => Volatile.Read(ref _progress);

    internal string FullPath { get; set; }

    internal void Report(float fraction) => Volatile.Write(ref _progress, fraction);
}
