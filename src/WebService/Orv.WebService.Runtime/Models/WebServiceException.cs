namespace Orv.WebService.Runtime;

/// <summary>A failure of the server connection, carrying the message the callers and the window show.</summary>
public sealed class WebServiceException : Exception
{
    public WebServiceException(string message)
        : base(message)
    {
    }

    public WebServiceException(string message, Exception? inner)
        : base(message, inner)
    {
    }

    /// <summary>The server's certificate was refused (neither trusted nor pinned); trying again cannot help.</summary>
    public bool CertificateRejected { get; init; }

    /// <summary>The HTTP status of a failed exchange; 0 when none was received.</summary>
    public int StatusCode { get; init; }
}
