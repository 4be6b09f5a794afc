using Hush.Engine;

namespace Hush.Services.Desktop;

/// <summary>The deferred deep link given on the command line as "key=value,key=value".</summary>
public static class DeferredDeepLink
{
    /// <summary>
    /// The pairs of <paramref name="text"/>, keys and values trimmed; a value may hold '=' (the
    /// first one splits). A pair without '=' or without a key is skipped with a warning; a later
    /// key replaces an earlier one.
    /// </summary>
    public static Dictionary<string, string> Parse(string? text)
    {
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(text))
        {
            return pairs;
        }

        foreach (var part in text.Split(','))
        {
            if (part.Trim().Length == 0)
            {
                continue;
            }

            var equals = part.IndexOf('=', StringComparison.Ordinal);
            var key = equals < 0 ? string.Empty : part[..equals].Trim();
            if (key.Length == 0)
            {
                Log.Warning($"--deeplink: skipped \"{part.Trim()}\": expected key=value");
                continue;
            }

            pairs[key] = part[(equals + 1)..].Trim();
        }

        return pairs;
    }
}
