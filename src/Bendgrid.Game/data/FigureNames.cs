using System.Text.Json;

namespace Bendgrid.Game;

/// <summary>
/// Figure names in the language shown. A level file names its figure in English; that name is the key of
/// each language's table under <see cref="Folder"/> (key and text arrays, as a language file). A name a
/// table lacks shows in English, with one warning per language and name.
/// </summary>
public static class FigureNames
{
    public const string Folder = "Language/Figures/";

    /// <summary>Longest name a table gives; the win popup's line holds two lines of about this many letters.</summary>
    public const int MaxName = 40;

    static Dictionary<Language, Dictionary<string, string>> tables = new();
    static HashSet<string> warned = new(StringComparer.Ordinal);

    static FigureNames() => StaticResets.Register(() => { tables = new(); warned = new(StringComparer.Ordinal); });

    /// <summary>Reads every language's table; a file that cannot be read, or whose name is no language, is skipped with a warning.</summary>
    public static void Load(IResources resources)
    {
        tables = new();
        warned = new(StringComparer.Ordinal);
        foreach (TextResource file in resources.LoadAll(Folder))
        {
            string where = $"Figure name file \"{Folder}{file.name}\"";
            if (!Enum.GetNames<Language>().Contains(file.name)) { Log.Warning($"{where} is named after no language; skipped."); continue; }
            LanguageDataModule? table;
            try { table = JsonMapper.FromJson(file.text, GameJson.Default.LanguageDataModule); }
            catch (JsonException e) { Log.Warning($"{where} cannot be read ({Excerpt.Of(e.Message, 160)}); skipped."); continue; }
            if (table?.key == null || table.text == null || table.key.Count != table.text.Count)
            {
                Log.Warning($"{where} needs \"key\" and \"text\" arrays of one length; skipped.");
                continue;
            }
            var names = new Dictionary<string, string>(StringComparer.Ordinal);
            int bad = 0;
            for (int i = 0; i < table.key.Count; i++)
            {
                string? key = table.key[i], text = table.text[i];
                if (string.IsNullOrEmpty(key) || string.IsNullOrWhiteSpace(text) || text.Length > MaxName) { bad++; continue; }
                names.TryAdd(key, text);
            }
            if (bad > 0) Log.Warning($"{where}: {bad} entries have no name or one longer than {MaxName} letters; those figures show in English.");
            tables[Enum.Parse<Language>(file.name)] = names;
        }
    }

    /// <summary>The name to show for a figure a level file names in English, in the language shown.</summary>
    public static string Shown(string english)
    {
        Language language = LanguageManager.Shown;
        if (tables.TryGetValue(language, out Dictionary<string, string>? names) && names.TryGetValue(english, out string? shown)) return shown;
        if (language != Language.English && warned.Add(language + "\n" + english))
            Log.Warning($"No {language} name for the figure \"{english}\"; it shows in English.");
        return english;
    }
}
