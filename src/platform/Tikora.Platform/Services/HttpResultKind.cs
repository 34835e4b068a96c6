namespace Tikora.Platform.Services;

/// <summary>How an HTTP request ended.</summary>
public enum HttpResultKind
{
    /// <summary>The server answered with a 2xx status and the answer was read.</summary>
    Success,

    /// <summary>No usable answer: bad address, no connection, a broken or garbled reply, or a timeout.</summary>
    ConnectionError,

    /// <summary>The server answered with a status outside 2xx.</summary>
    ProtocolError,

    /// <summary>The answer arrived but could not be decoded or stored.</summary>
    DataProcessingError,
}
