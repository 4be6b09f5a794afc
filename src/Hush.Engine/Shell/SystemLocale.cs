namespace Hush.Engine;

/// <summary>
/// The user's language as the environment gives it: LC_ALL, then LC_MESSAGES, then LANG, the first
/// that is set and not empty. "fr_FR.UTF-8" is the language "fr" and the culture "fr-FR". "C",
/// "POSIX" or nothing at all is an unknown language (both texts empty).
/// </summary>
public readonly record struct SystemLocale(string Language, string Culture)
{
    public static readonly SystemLocale Unknown = new(string.Empty, string.Empty);

    private static readonly string[] s_variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    public bool IsKnown => Language.Length > 0;

    public static SystemLocale FromEnvironment(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        foreach (var variable in s_variables)
        {
            var value = environment(variable);
            if (!string.IsNullOrEmpty(value))
            {
                return Parse(value);
            }
        }

        return Unknown;
    }

    /// <summary>Reads language[_territory][.codeset][@modifier]; a dash in place of the underscore is taken too.</summary>
    public static SystemLocale Parse(string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return Unknown;
        }

        var name = value.Trim();
        var end = name.IndexOfAny(['.', '@']);
        if (end >= 0)
        {
            name = name[..end];
        }

        var separator = name.IndexOfAny(['_', '-']);
        var language = separator >= 0 ? name[..separator] : name;
        var territory = separator >= 0 ? name[(separator + 1)..] : string.Empty;
        if (language.Length is < 2 or > 3 || !IsAsciiLetters(language))
        {
            return Unknown;
        }

        language = language.ToLowerInvariant();
        var culture = language;
        if ((territory.Length == 2 && IsAsciiLetters(territory)) || (territory.Length == 3 && territory.All(char.IsAsciiDigit)))
        {
            culture = language + "-" + territory.ToUpperInvariant();
        }

        return new SystemLocale(language, culture);
    }

    private static bool IsAsciiLetters(string text) => text.All(char.IsAsciiLetter);
}
