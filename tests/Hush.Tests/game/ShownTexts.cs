using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.I18n;

namespace Hush.Tests.Game;

/// <summary>
/// Watches what the interface draws, frame after frame: every text shown that the pseudo-language
/// did not write (it bypassed the translation tables), and every text whose laid-out lines leave
/// their box. Each is remembered once, with the object that shows it and its translation key.
/// </summary>
internal sealed class ShownTexts
{
    /// <summary>
    /// Places whose texts are right to show untranslated: the testers' own tools (the debug window
    /// and the ad network's mediation debugger, English by design), the advertiser's words in an
    /// ad's creative, the version line (a build number and an A/B sample name), the language
    /// page's codes (each beside its flag), and the night-vision camera's "REC", printed on
    /// cameras in every country.
    /// </summary>
    private static readonly string[] s_untranslatedPlaces =
    [
        "SettingsDebugWindow", "AdDebugger", "tAdTitle", "tAdTagline", "tBannerTitle", "tVersion", "LangSelector", "Rec",
    ];

    /// <summary>Proper names: the game's title.</summary>
    private static readonly string[] s_names = ["Hush"];

    private readonly World _world;
    private readonly int _every;
    private int _frame;

    public ShownTexts(World world, int every = 4)
    {
        _world = world;
        _every = every;
    }

    public Dictionary<string, string> Untranslated { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, string> Overflowing { get; } = new(StringComparer.Ordinal);

    /// <summary>Every distinct text seen, so a walk can tell which screens it reached.</summary>
    public HashSet<string> Seen { get; } = new(StringComparer.Ordinal);

    public void Inspect()
    {
        if (++_frame % _every != 0)
        {
            return;
        }

        foreach (var item in _world.GetSystem<UiSystem>().BuildDrawList())
        {
            if (item.Graphic is not TextElement text || item.Color.A < 0.05f || string.IsNullOrWhiteSpace(text.DisplayText))
            {
                continue;
            }

            var shown = text.DisplayText;
            Seen.Add(shown);
            if (!PseudoLanguage.IsPseudo(shown) && HasWords(shown) && !s_names.Contains(shown) && !IsExempt(text))
            {
                Untranslated.TryAdd(shown, Describe(text));
            }

            if (!Fits(text, item.Rect))
            {
                Overflowing.TryAdd(shown, Describe(text));
            }
        }
    }

    /// <summary>Numbers, signs and symbols need no translation.</summary>
    private static bool HasWords(string text) => text.Count(char.IsLetter) >= 2;

    private static bool IsExempt(Component text)
    {
        for (var t = text.Transform; t != null; t = t.Parent)
        {
            if (s_untranslatedPlaces.Contains(t.GameObject.Name) || t.GameObject.GetComponent<Hush.Services.Feedback.SettingsDebugWindow>() != null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Every laid-out piece inside the box (half a unit of slack for rounding), no word cut between
    /// two lines (the breaker cuts a word only when it is wider than the box), and the whole text
    /// shown: a text cut with an ellipsis did not fit even at its smallest size.
    /// </summary>
    internal static bool Fits(TextElement text, UiRect rect)
    {
        const float slack = 0.5f;
        var segments = text.GetSegments(rect);
        if (text.IsCut)
        {
            return false;
        }

        var lineHeight = text.GameObject.World.GetSystem<UiSystem>().TextMeasurer.LineHeight(text.DrawnFontSize);
        var shown = text.DrawnText;
        var lineEnds = new Dictionary<int, int>();
        foreach (var segment in segments)
        {
            if (segment.X < rect.XMin - slack || segment.X + segment.Width > rect.XMax + slack
                || segment.Top > rect.YMax + slack || segment.Top - lineHeight < rect.YMin - slack)
            {
                return false;
            }

            lineEnds[segment.Line] = Math.Max(lineEnds.GetValueOrDefault(segment.Line), segment.Start + segment.Length);
        }

        foreach (var end in lineEnds.Values)
        {
            if (end > 0 && end < shown.Length && !char.IsWhiteSpace(shown[end]) && !char.IsWhiteSpace(shown[end - 1]) && shown[end - 1] is not ('-' or '/'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Where a text is shown: its object's path and, when it has one, its translation key.</summary>
    private static string Describe(Component text)
    {
        var path = new List<string>();
        for (var t = text.Transform; t != null; t = t.Parent)
        {
            path.Insert(0, t.GameObject.Name);
        }

        var key = text.GameObject.GetComponent<I18nElement>() is { } element && element != null ? $" (key \"{element.key}\")" : string.Empty;
        return string.Join("/", path) + key;
    }
}
