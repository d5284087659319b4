namespace Contrail.Platform;

/// <summary>How a web request ended, in the words the game logs.</summary>
public enum WebResult
{
    InProgress,
    Success,
    /// <summary>No answer: no network, refused, timed out, not a web address.</summary>
    ConnectionError,
    /// <summary>The server answered with an error status.</summary>
    ProtocolError,
    /// <summary>An answer came but can't be used: too big, or a picture that does not decode.</summary>
    DataProcessingError,
}
