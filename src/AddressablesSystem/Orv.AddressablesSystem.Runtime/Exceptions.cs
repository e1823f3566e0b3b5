namespace Orv.AddressablesSystem.Runtime;

/// <summary>The content catalogue could not start (or update); the message is the operation's status.</summary>
public class InitializationFailedException : Exception
{
    public InitializationFailedException() { }
    public InitializationFailedException(string message) : base(message) { }
    public InitializationFailedException(string message, Exception innerException) : base(message, innerException) { }
}

/// <summary>Content could not be downloaded: "timeout", "Get size failed", or no message for a failed download.</summary>
public class DownloadContentException : Exception
{
    public DownloadContentException() { }
    public DownloadContentException(string message) : base(message) { }
    public DownloadContentException(string message, Exception innerException) : base(message, innerException) { }
}
