namespace Hush.Tests.Services;

/// <summary>How the loopback backend answers.</summary>
public enum BackendReply
{
    Ok,
    ServerError,
    ClientError,
    Garbage,
    Silent,

    /// <summary>429 Too Many Requests: the backend is busy, the session must wait.</summary>
    TooManyRequests,

    /// <summary>408 Request Timeout.</summary>
    RequestTimeout,

    /// <summary>Bytes that are no HTTP, with terminal escapes, a bell, NULs and bytes above 0x7F.</summary>
    Binary,
}
