using System.Text;

namespace Hush.Engine.RaylibBackend.UI;

/// <summary>
/// The characters the fonts are loaded with: Basic Latin, Latin-1, Latin Extended-A, Cyrillic, the
/// punctuation and signs the interface uses, and every character of the translation tables (the
/// content folders whose names start with "I18n"), so no shipped text falls back to '?'.
/// </summary>
internal static class FontCharacters
{
    public const string TranslationFolders = "I18n*";

    private static readonly (int First, int Last)[] s_ranges =
    {
        (0x0020, 0x007E), // Basic Latin
        (0x00A0, 0x00FF), // Latin-1
        (0x0100, 0x017F), // Latin Extended-A
        (0x0218, 0x021B), // Romanian comma-below letters
        (0x0400, 0x045F), // Cyrillic (Russian, Ukrainian, Belarusian, Serbian, Bulgarian...)
        (0x0490, 0x04FF), // Cyrillic extended letters
        (0x2010, 0x2027), // dashes, quotes, bullets, ellipsis
        (0x2030, 0x203A), // per mille, primes, angle quotes
    };

    private static readonly int[] s_signs =
    {
        0x20AC, // euro
        0x20BD, // rouble
        0x2116, // numero
        0x2122, // trade mark
        0x2190, 0x2191, 0x2192, 0x2193, // arrows
        0x2212, // minus
        0x221E, // infinity
        0x2605, 0x2606, // stars
        0x2665, // heart
        0x2713, 0x2714, 0x2715, 0x2716, // ticks and crosses
        0x25B2, 0x25BC, 0x25C0, 0x25B6, // triangles
        0x25CF, // circle
        0xFFFD, // replacement character
    };

    /// <summary>The sorted, distinct codepoints for a content root.</summary>
    public static int[] Collect(ContentRoot? root)
    {
        var set = new SortedSet<int>();
        foreach (var (first, last) in s_ranges)
        {
            for (var c = first; c <= last; c++)
            {
                set.Add(c);
            }
        }

        foreach (var c in s_signs)
        {
            set.Add(c);
        }

        if (root is not null)
        {
            AddTranslations(root, set);
        }

        return set.ToArray();
    }

    /// <summary>The translation tables' files: every file under a content folder named I18n….</summary>
    public static IEnumerable<string> TranslationFiles(ContentRoot root)
    {
        if (!root.Exists)
        {
            yield break;
        }

        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true };
        foreach (var folder in Directory.EnumerateDirectories(root.FullPath, TranslationFolders))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*", options))
            {
                yield return file;
            }
        }
    }

    /// <summary>Every character of every translation file, whatever its format.</summary>
    private static void AddTranslations(ContentRoot root, SortedSet<int> set)
    {
        foreach (var file in TranslationFiles(root))
        {
            string text;
            try
            {
                text = File.ReadAllText(file, Encoding.UTF8);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Font: cannot read {root.Display(file)} for its characters: {e.Message}");
                continue;
            }

            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value >= 0x20 && !Rune.IsControl(rune))
                {
                    set.Add(rune.Value);
                }
            }
        }
    }
}
