using Hush.Engine;

namespace Hush.Services.Requests;

/// <summary>
/// One POST to the backend. It runs on the thread pool; its outcome is written once, and the
/// request manager reads it on the main thread after <see cref="IsDone"/> turns true.
/// </summary>
public sealed class BackendRequest
{
    private volatile bool _done;

    internal BackendRequest(string uri, string data)
    {
        Uri = uri;
        Data = data;
    }

    public string Uri { get; }

    /// <summary>The JSON body sent.</summary>
    public string Data { get; }

    public bool IsDone => _done;

    /// <summary>The post running on the thread pool; null when it was refused before it started.</summary>
    internal Task? Work { get; set; }

    public RequestStatus Status { get; private set; }

    /// <summary>The HTTP status of the answer; 0 when there was none.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The answer's body; null when there was none.</summary>
    public string? Text { get; private set; }

    /// <summary>What went wrong, for the log; null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>How long the backend asked to wait before the next try (Retry-After), when it said.</summary>
    public float? RetryAfterSeconds { get; private set; }

    /// <summary>
    /// A 4xx answer: the backend will never take this body, so sending it again is useless. A 408
    /// (it gave up waiting) and a 429 (too many requests) only say "not now".
    /// </summary>
    public bool IsRejected => Status == RequestStatus.ProtocolError && StatusCode is >= 400 and < 500 and not 408 and not 429;

    internal void Complete(RequestStatus status, int statusCode, string? text, string? error, float? retryAfterSeconds = null)
    {
        Status = status;
        StatusCode = statusCode;
        Text = text;

        // What went wrong may quote the answer's own bytes; the log gets them escaped.
        Error = error is null ? null : LogText.Escape(error);
        RetryAfterSeconds = retryAfterSeconds;
        _done = true;
    }
}
