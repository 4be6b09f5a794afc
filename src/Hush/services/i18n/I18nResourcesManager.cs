using System.Text.Json;
using Hush.Engine;
using Hush.Engine.UI;
using Hush.Services.Hub;
using Hush.Utilities;

namespace Hush.Services.I18n;

/// <summary>
/// The translation tables, loaded once at start: the game's table of each language ("I18n/" +
/// code) completed by the services layer's base table of the same code ("I18nBase/" + code),
/// whose entries never override the game's.
/// </summary>
[ExecutionOrder(-15)]
public sealed class I18nResourcesManager : BaseManager
{
    public const string FOLDER = "I18n";
    public const string BASE_FOLDER = "I18nBase/";
    public const string SPRITES_FOLDER = "Sprites/I18n/";

    private static readonly string[] s_extensions = [".json", ".txt"];
    private static readonly JsonDocumentOptions s_json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Language code → key → translated text, in the order the tables were found.</summary>
    public Dictionary<string, Dictionary<string, string>> i18ns = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        var tables = AResourcesManager.LoadDictionary<TextAsset>(FOLDER);
        ReportAbsentTables(tables.Keys);
        foreach (var (code, asset) in tables)
        {
            var table = Parse(asset);
            if (table is null)
            {
                continue;
            }

            i18ns[code] = table;
            var baseAsset = AResourcesManager.Load<TextAsset>(BASE_FOLDER + code);
            if (baseAsset is not null)
            {
                AddMissing(table, Parse(baseAsset));
            }
        }
    }

    /// <summary>
    /// A table that should be there and is not is skipped with the same error as a damaged one: a
    /// folder standing where a table file should be (in either layer), and a language whose flag
    /// the game ships but whose own table is gone.
    /// </summary>
    private static void ReportAbsentTables(IEnumerable<string> loaded)
    {
        var game = Listing(FOLDER);
        game.Files.UnionWith(loaded);
        var baseLayer = Listing(BASE_FOLDER.TrimEnd('/'));
        var expected = new SortedSet<string>(game.Folders, StringComparer.Ordinal);
        expected.UnionWith(Listing(SPRITES_FOLDER.TrimEnd('/'), ".png").Files);
        foreach (var code in expected)
        {
            Absent(FOLDER, code, game);
        }

        foreach (var code in baseLayer.Folders)
        {
            Absent(BASE_FOLDER.TrimEnd('/'), code, baseLayer);
        }
    }

    private static void Absent(string folder, string code, (HashSet<string> Files, HashSet<string> Folders) listing)
    {
        if (listing.Files.Contains(code))
        {
            return;
        }

        var file = World.Current.Resources.Root.DisplayName + "/" + folder + "/" + code + s_extensions[0];
        var reason = listing.Folders.Contains(code) ? "a folder stands where the file should be" : "the file is missing";
        Log.Error("[Backstage] translation table " + file + " skipped: " + reason);
    }

    /// <summary>The codes of the table files (and of folders named like one) directly in a content folder.</summary>
    private static (HashSet<string> Files, HashSet<string> Folders) Listing(string folder, params string[] extensions)
    {
        var names = extensions.Length > 0 ? extensions : s_extensions;
        var files = new HashSet<string>(StringComparer.Ordinal);
        var folders = new HashSet<string>(StringComparer.Ordinal);
        var full = World.Current.Resources.Root.Resolve(folder, out _);
        if (full is null || !Directory.Exists(full))
        {
            return (files, folders);
        }

        foreach (var entry in Directory.EnumerateFileSystemEntries(full))
        {
            if (!names.Contains(Path.GetExtension(entry), StringComparer.OrdinalIgnoreCase))
            {
                continue;
            }

            var code = Path.GetFileNameWithoutExtension(entry);
            (Directory.Exists(entry) ? folders : files).Add(code);
        }

        return (files, folders);
    }

    private Dictionary<string, string>? _pseudo;

    /// <summary>The table of <paramref name="lang"/>, null when none is loaded; the pseudo-language's is made from the English one.</summary>
    public Dictionary<string, string>? GetStrings(string lang) =>
        lang == PseudoLanguage.CODE ? Pseudo() : i18ns.GetValueOrDefault(lang);

    /// <summary>
    /// The text of <paramref name="key"/> in <paramref name="lang"/> (possibly empty); the key itself
    /// when there is no table for the language (silently) or the table lacks it (with an error).
    /// </summary>
    public string GetString(string key, string lang, object? debugObject = null)
    {
        if (GetStrings(lang) is not { } table)
        {
            return key;
        }

        if (table.TryGetValue(key, out var text))
        {
            return text;
        }

        if (table.Count > 0)
        {
            var message = "[VLManager.i18nManager] Couldn't find the " + StoredLanguage() + " translation for \"" + key + "\"";
            Log.Error(debugObject is null ? message : message + " (" + debugObject + ")");
        }

        return key;
    }

    /// <summary>The flag picture of <paramref name="lang"/>; none, with a warning, when it is missing.</summary>
    public Sprite? GetSprite(string lang)
    {
        var sprite = AResourcesManager.Load<Sprite>(SPRITES_FOLDER + lang);
        if (sprite is null)
        {
            Log.Warning("[Backstage] no flag picture " + SPRITES_FOLDER + lang);
        }

        return sprite;
    }

    /// <summary>Kept out of <see cref="i18ns"/>, so the settings window never offers it.</summary>
    private Dictionary<string, string>? Pseudo()
    {
        if (_pseudo is null && i18ns.TryGetValue(I18nLanguages.DEFAULT, out var english))
        {
            _pseudo = PseudoLanguage.MakeTable(english);
        }

        return _pseudo;
    }

    private static string StoredLanguage()
    {
        var hub = VLMANAGER;
        return hub != null && hub.dataManager != null ? hub.dataManager.GetLanguage() : string.Empty;
    }

    private static void AddMissing(Dictionary<string, string> table, Dictionary<string, string>? baseTable)
    {
        if (baseTable is null)
        {
            return;
        }

        foreach (var (key, text) in baseTable)
        {
            table.TryAdd(key, text);
        }
    }

    /// <summary>
    /// One JSON object of texts. A table that is anything else is skipped with an error naming
    /// its file, so one damaged language never keeps the others from loading.
    /// </summary>
    private static Dictionary<string, string>? Parse(TextAsset asset)
    {
        try
        {
            using var document = JsonDocument.Parse(asset.Text, s_json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return Skip(asset, "it is not a JSON object");
            }

            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    return Skip(asset, "the value of \"" + member.Name + "\" is not a text");
                }

                table[member.Name] = member.Value.GetString()!;
            }

            return table;
        }
        catch (JsonException e)
        {
            return Skip(asset, e.Message);
        }
    }

    private static Dictionary<string, string>? Skip(TextAsset asset, string reason)
    {
        Log.Error("[Backstage] translation table " + FileOf(asset) + " skipped: " + reason);
        return null;
    }

    /// <summary>How messages name a table's file ("content/I18n/FR.json").</summary>
    private static string FileOf(TextAsset asset)
    {
        var root = World.Current.Resources.Root;
        foreach (var extension in s_extensions)
        {
            if (File.Exists(Path.Combine(root.FullPath, asset.Path + extension)))
            {
                return root.DisplayName + "/" + asset.Path + extension;
            }
        }

        return asset.Path;
    }
}
