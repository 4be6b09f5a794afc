namespace Hush.Tests.Services;

/// <summary>How the loopback backend answers.</summary>
public enum BackendReply
{
    Ok,
    ServerError,
    ClientError,
    Garbage,
    Silent,
}
