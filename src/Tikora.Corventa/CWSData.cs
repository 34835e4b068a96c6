namespace Tikora.Corventa;

/// <summary>A raw answer and the address it came from; kept for callers that want one, filled by no operation.</summary>
public sealed class CWSData
{
    /// <summary>The answer text.</summary>
    public string rawData = "";

    /// <summary>The requested address.</summary>
    public string requestedUrl = "";
}
