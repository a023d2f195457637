using System.Text.Json;

namespace Bendgrid.Game;

public static partial class LoadDataControl
{
    /// <summary>Longest text a label takes from a language file; a longer one stalls the text layout for seconds.</summary>
    public const int MaxLabelText = 4096;

    /// <summary>
    /// Builds the language map; a file that cannot be read, or whose name is no language, is skipped with a warning.
    /// Keys a table lacks, or whose text is null, take the English text shipped inside the game.
    /// </summary>
    public static void LoadLanguage()
    {
        LanguageManager.languageDict = new Dictionary<Language, LanguageDataModule>();
        FigureNames.Load(World.Current.Resources);
        foreach (TextResource file in World.Current.Resources.LoadAll("Language/"))
        {
            if (!Enum.GetNames<Language>().Contains(file.name))
            {
                Log.Warning($"Language file \"Language/{file.name}\" is named after no language; skipped.");
                continue;
            }
            // set on every path, so that a variant of the method without the skip still compiles
            LanguageDataModule? table = Read(file);
            if (table == null) continue;
            table.key ??= new List<string>();
            table.text ??= new List<string>();
            if (table.key.Count != table.text.Count)
            {
                Log.Warning($"Language file \"Language/{file.name}\" needs \"key\" and \"text\" arrays of one length; skipped.");
                continue;
            }
            CapTexts(file.name, table);
            FillMissing(file.name, table);
            LanguageManager.languageDict[Enum.Parse<Language>(file.name)] = table;
        }
    }

    static LanguageDataModule? Read(TextResource file)
    {
        try { return JsonMapper.FromJson(file.text, GameJson.Default.LanguageDataModule); }
        catch (JsonException e)
        {
            Log.Warning($"Language file \"Language/{file.name}\" cannot be read ({e.Message}); skipped.");
            return null;
        }
    }

    static void CapTexts(string name, LanguageDataModule table)
    {
        for (int i = 0; i < table.text.Count; i++)
        {
            string? t = table.text[i];
            if (t == null || t.Length <= MaxLabelText) continue;
            Log.Warning($"Language file \"Language/{name}\": the text of \"{table.key[i]}\" is {t.Length} characters long; only its first {MaxLabelText} are shown.");
            int cut = MaxLabelText;
            if (char.IsHighSurrogate(t[cut - 1])) cut--;
            table.text[i] = t[..cut];
        }
    }

    // A key with a null text counts as missing; the null is dropped so that no label is ever given one.
    static void FillMissing(string name, LanguageDataModule table)
    {
        for (int i = table.key.Count - 1; i >= 0; i--)
            if (table.key[i] == null || table.text[i] == null) { table.key.RemoveAt(i); table.text.RemoveAt(i); }
        var have = new HashSet<string>(table.key, StringComparer.Ordinal);
        LanguageDataModule english = BuiltInEnglish;
        int missing = 0;
        for (int i = 0; i < english.key.Count; i++)
        {
            if (have.Contains(english.key[i])) continue;
            table.key.Add(english.key[i]);
            table.text.Add(english.text[i]);
            missing++;
        }
        if (missing > 0)
            Log.Warning($"Language file \"Language/{name}\" lacks {missing} of its {english.key.Count} texts; the English ones stand in.");
    }

    static LanguageDataModule? builtInEnglish;

    /// <summary>The shipped English table, compiled into the game so a damaged content folder cannot take it away.</summary>
    internal static LanguageDataModule BuiltInEnglish => builtInEnglish ??= ReadBuiltInEnglish();

    static LanguageDataModule ReadBuiltInEnglish()
    {
        using Stream s = typeof(LoadDataControl).Assembly.GetManifestResourceStream("Bendgrid.Game.English.json")
            ?? throw new InvalidOperationException("The game was built without its English texts.");
        using var reader = new StreamReader(s);
        return JsonMapper.FromJson(reader.ReadToEnd(), GameJson.Default.LanguageDataModule);
    }
}
