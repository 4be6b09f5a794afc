/*
 * Tests how a POSIX locale name becomes a language and a culture, and which environment variable
 * supplies it. Parse drops the encoding and modifier, corrects the letter case and yields empty
 * strings for names that carry no language.
 */
using Hush.Engine;

namespace Hush.Engine.Tests;

public sealed class SystemLocaleTests
{
    [Theory]
    [InlineData("fr_FR.UTF-8", "fr", "fr-FR")]
    [InlineData("de_DE@euro", "de", "de-DE")]
    [InlineData("pt_BR.utf8", "pt", "pt-BR")]
    [InlineData("es_419.UTF-8", "es", "es-419")]
    [InlineData("EN_us", "en", "en-US")]
    [InlineData("ja", "ja", "ja")]
    [InlineData("ast_ES.UTF-8", "ast", "ast-ES")]
    [InlineData("sr_RS@latin", "sr", "sr-RS")]
    [InlineData("en-GB", "en", "en-GB")]
    [InlineData("nl_XYZW", "nl", "nl")]
    [InlineData("C", "", "")]
    [InlineData("C.UTF-8", "", "")]
    [InlineData("POSIX", "", "")]
    [InlineData("", "", "")]
    [InlineData("   ", "", "")]
    [InlineData("1x_FR", "", "")]
    public void ParsesALocaleName(string value, string language, string culture)
    {
        var locale = SystemLocale.Parse(value);

        Assert.Equal(language, locale.Language);
        Assert.Equal(culture, locale.Culture);
        Assert.Equal(language.Length > 0, locale.IsKnown);
    }

    /// <summary>
    /// An empty variable counts as unset and the search moves on, while "C" counts as set: it ends
    /// the search with no language, even if LANG names one.
    /// </summary>
    [Theory]
    [InlineData("it_IT.UTF-8", "de_DE.UTF-8", "fr_FR.UTF-8", "it")]
    [InlineData("", "de_DE.UTF-8", "fr_FR.UTF-8", "de")]
    [InlineData(null, null, "fr_FR.UTF-8", "fr")]
    [InlineData("C", "de_DE.UTF-8", "fr_FR.UTF-8", "")]
    [InlineData(null, null, null, "")]
    public void TakesTheFirstSetVariableOfLcAllLcMessagesAndLang(string? lcAll, string? lcMessages, string? lang, string language)
    {
        string? Env(string name) => name switch
        {
            "LC_ALL" => lcAll,
            "LC_MESSAGES" => lcMessages,
            "LANG" => lang,
            _ => "xx_XX",
        };

        Assert.Equal(language, SystemLocale.FromEnvironment(Env).Language);
    }
}
