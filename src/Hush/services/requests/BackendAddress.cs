namespace Hush.Services.Requests;

/// <summary>
/// Which addresses the services may post to: HTTPS anywhere, plain HTTP only to this machine
/// (a development server), so play data never crosses the network in the clear.
/// </summary>
public static class BackendAddress
{
    public const string Rule = "only https addresses, or http to a loopback address (127.0.0.1, ::1, localhost)";

    public static bool IsAllowed(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && IsAllowed(uri);

    public static bool IsAllowed(Uri uri)
    {
        if (string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.UserInfo))
        {
            return false;
        }

        return uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);
    }
}
