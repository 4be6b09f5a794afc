using Hush.Services.I18n;

namespace Hush.Tests.Services;

public sealed class PseudoLanguageTests
{
    [Theory]
    [InlineData("Hold to hide", "[Ĥőľď ţő ĥíďé ·····]")]
    [InlineData("OK", "[ÖĶ ·]")]
    [InlineData("<b>Kill</b> {0}!", "[<b>Ķíľľ</b> {0}! ··]")]
    [InlineData("12", "[12 ·]")]
    [InlineData("", "")]
    public void Letters_turn_into_look_alikes_markup_stays_and_the_text_grows_inside_brackets(string english, string pseudo)
    {
        var table = PseudoLanguage.MakeTable(new Dictionary<string, string> { ["k"] = english });

        Assert.Equal(pseudo, table["k"]);
        Assert.Equal(english.Length > 0, PseudoLanguage.IsPseudo(table["k"]));
        Assert.False(PseudoLanguage.IsPseudo(english));
    }
}
