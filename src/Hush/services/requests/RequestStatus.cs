namespace Hush.Services.Requests;

/// <summary>How a backend request ended.</summary>
public enum RequestStatus
{
    /// <summary>Not finished yet.</summary>
    Pending = 0,

    /// <summary>A 2xx answer.</summary>
    Success = 1,

    /// <summary>No usable answer: refused address, no connection, no answer in time, or a reply that is not HTTP.</summary>
    ConnectionError = 2,

    /// <summary>An HTTP answer outside 2xx.</summary>
    ProtocolError = 3,
}
