namespace Stackline.Service;

/// <summary>A service request that failed: no answer, an error status, or an answer that cannot be read.</summary>
public sealed class ServiceRequestException : Exception
{
    public ServiceRequestException(string message, int statusCode = 0, Exception? inner = null)
        : base(message, inner)
    {
        StatusCode = statusCode;
    }

    /// <summary>The HTTP status of an error answer; 0 when there was none.</summary>
    public int StatusCode { get; }
}
