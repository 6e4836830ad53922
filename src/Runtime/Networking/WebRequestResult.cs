namespace Runtime.Networking;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    Success,

    /// <summary>No answer: the host could not be reached, the connection broke or the request timed out.</summary>
    ConnectionError,

    /// <summary>The server answered with a status outside 200–299.</summary>
    ProtocolError,

    /// <summary>The answer arrived but its body could not be read (too large, broken transfer, unreadable file).</summary>
    DataProcessingError,
}
