namespace Tikora.Corventa;

/// <summary>The failure of a plain request: the transport's error text and the address asked for.</summary>
public sealed class CWSError
{
    /// <summary>The transport's error text.</summary>
    public string error;

    /// <summary>The requested address.</summary>
    public string url;

    /// <summary>A failure of the request to <paramref name="url"/>.</summary>
    public CWSError(string error, string url)
    {
        this.error = error;
        this.url = url;
    }
}
