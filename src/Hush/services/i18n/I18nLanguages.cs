namespace Hush.Services.I18n;

/// <summary>
/// Which table code a device language selects on the first launch. The device gives an ISO 639
/// language ("uk", "pt"); languages without a table code of their own read as "EN".
/// </summary>
public static class I18nLanguages
{
    public const string DEFAULT = "EN";

    private static readonly Dictionary<string, string> s_codes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "AF",
        ["ar"] = "AR",
        ["bg"] = "BG",
        ["cs"] = "CS",
        ["da"] = "DA",
        ["de"] = "DE",
        ["el"] = "EL",
        ["en"] = "EN",
        ["hi"] = "EN",
        ["es"] = "ES",
        ["eu"] = "ES",
        ["ca"] = "ES",
        ["et"] = "ET",
        ["fi"] = "FI",
        ["fo"] = "FO",
        ["fr"] = "FR",
        ["hu"] = "HU",
        ["id"] = "IN",
        ["in"] = "IN",
        ["is"] = "IS",
        ["it"] = "IT",
        ["he"] = "IW",
        ["iw"] = "IW",
        ["ja"] = "JA",
        ["ko"] = "KO",
        ["lt"] = "LT",
        ["lv"] = "LV",
        ["nl"] = "NL",
        ["no"] = "NO",
        ["nb"] = "NO",
        ["nn"] = "NO",
        ["pl"] = "PL",
        ["pt"] = "PT",
        ["ro"] = "RO",
        ["ru"] = "RU",
        ["be"] = "RU",
        ["uk"] = "RU",

        // Serbo-Croatian: the old joint code and the three standard varieties written with it.
        ["sh"] = "SH",
        ["sr"] = "SH",
        ["hr"] = "SH",
        ["bs"] = "SH",
        ["sk"] = "SK",
        ["sl"] = "SL",
        ["sv"] = "SV",
        ["th"] = "TH",
        ["tr"] = "TR",
        ["vi"] = "VI",
        ["zh"] = "ZH",
    };

    /// <summary>The table code for a device language; "EN" for an unknown or unlisted one.</summary>
    public static string CodeFor(string? systemLanguage) =>
        !string.IsNullOrEmpty(systemLanguage) && s_codes.TryGetValue(systemLanguage, out var code) ? code : DEFAULT;
}
