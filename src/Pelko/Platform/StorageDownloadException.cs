namespace Pelko.Platform;

/// <summary>The exception a failed download faults its task with. Its message names the cause and the object's URL, never credentials.</summary>
public sealed class StorageDownloadException : Exception
{
    public StorageDownloadException(StorageFailure failure, string displayUrl, string message, int? statusCode = null, Exception? innerException = null)
        : base(message, innerException)
    {
        Failure = failure;
        DisplayUrl = displayUrl;
        StatusCode = statusCode;
        Data["url"] = displayUrl;
        Data["failure"] = failure.ToString();
        if (statusCode is { } code)
            Data["status"] = code;
    }

    public StorageFailure Failure { get; }

    /// <summary>The object's URL without credentials or query.</summary>
    public string DisplayUrl { get; }

    /// <summary>The HTTP status code for <see cref="StorageFailure.HttpStatus"/>, otherwise null.</summary>
    public int? StatusCode { get; }
}
