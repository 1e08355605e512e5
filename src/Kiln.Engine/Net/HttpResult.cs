namespace KilnEngine.Net;

/// <summary>How an HTTP request ended; the numbers are the result codes the game reads.</summary>
public enum HttpResult
{
    /// <summary>Not finished yet.</summary>
    InProgress = 0,

    /// <summary>An answer below 400 arrived whole.</summary>
    Success = 1,

    /// <summary>No connection, a time-out, an aborted or cut-off transfer.</summary>
    ConnectionError = 2,

    /// <summary>The server answered with an error status (400 or above).</summary>
    ProtocolError = 3,

    /// <summary>The body arrived but could not be processed (for example written to its file).</summary>
    DataProcessingError = 4,
}
