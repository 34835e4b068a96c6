namespace Tikora.Corventa;

/// <summary>A picture waiting in the download queue: where it is and the name it is cached under.</summary>
/// <param name="dURL">The picture's address.</param>
/// <param name="cacheKey">The cache key: a plain file name, stored as key + ".png".</param>
public readonly record struct CWSDownloader(string dURL, string cacheKey);
