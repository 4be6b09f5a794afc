using System.Text;

namespace Hush.Services.I18n;

/// <summary>
/// A language for finding what the translations miss, made from the English table when asked for:
/// every letter becomes an accented look-alike and every text grows by 40 % inside brackets
/// ("[Ĥőľď ţő ĥíďé ·····]"). An English text on screen then bypassed the tables, a text without
/// its closing bracket was cut, and the extra length shows which boxes are too small. Testers
/// choose it on the command line or in the debug window; players are never offered it.
/// </summary>
public static class PseudoLanguage
{
    public const string CODE = "PSEUDO";

    /// <summary>How much longer than the English a pseudo text is, as translations often are.</summary>
    public const float GROWTH = 0.4f;

    public const char FILLER = '·';

    private const string PLAIN = "AaCcDdEeGgHhIiJjKkLlNnOoRrSsTtUuWwYyZz";
    private const string ACCENTED = "ÅåÇçĎďÉéĜĝĤĥÎíĴĵĶķĻľÑñÖőŔŕŠšŢţÛüŴŵÝýŽž";

    /// <summary>The pseudo text of <paramref name="english"/>; markup (&lt;b&gt;, &lt;color=…&gt;) and placeholders ({0}) are kept as they are.</summary>
    public static string Make(string english)
    {
        var text = new StringBuilder(english.Length * 2).Append('[');
        var letters = 0;
        for (var i = 0; i < english.Length; i++)
        {
            var c = english[i];
            var close = c == '<' ? '>' : c == '{' ? '}' : '\0';
            var end = close == '\0' ? -1 : english.IndexOf(close, i + 1);
            if (end > i)
            {
                text.Append(english, i, end - i + 1);
                i = end;
                continue;
            }

            var at = PLAIN.IndexOf(c);
            text.Append(at >= 0 ? ACCENTED[at] : c);
            letters++;
        }

        var padding = (int)MathF.Round(letters * GROWTH);
        if (padding > 0)
        {
            text.Append(' ').Append(FILLER, padding);
        }

        return text.Append(']').ToString();
    }

    public static Dictionary<string, string> MakeTable(IReadOnlyDictionary<string, string> english)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, text) in english)
        {
            table[key] = text.Length == 0 ? text : Make(text);
        }

        return table;
    }

    /// <summary>True when <paramref name="text"/> holds a letter or mark only the pseudo-language writes.</summary>
    public static bool IsPseudo(string text)
    {
        foreach (var c in text)
        {
            if (c == FILLER || ACCENTED.Contains(c))
            {
                return true;
            }
        }

        return false;
    }
}
