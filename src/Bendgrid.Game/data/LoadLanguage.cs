/*
 * Fills LanguageManager.languageDict from the files under Language/, and must run before
 * LanguageManager's first frame, which picks its table from that map.
 */
using System.Text.Json;

namespace Bendgrid.Game;

public static partial class LoadDataControl
{
    /// <summary>Builds the language map; a file that cannot be read, or whose name is no language, is skipped with a warning.</summary>
    public static void LoadLanguage()
    {
        LanguageManager.languageDict = new Dictionary<Language, LanguageDataModule>();
        foreach (TextResource file in World.Current.Resources.LoadAll("Language/"))
        {
            // Checked against the exact names because Enum.Parse also takes numbers: a file named
            // "1" would otherwise load as Srpski.
            if (!Enum.GetNames<Language>().Contains(file.name))
            {
                Log.Warning($"Language file \"Language/{file.name}\" is named after no language; skipped.");
                continue;
            }
            LanguageDataModule table;
            try { table = JsonMapper.FromJson(file.text, GameJson.Default.LanguageDataModule); }
            catch (JsonException e)
            {
                Log.Warning($"Language file \"Language/{file.name}\" cannot be read ({e.Message}); skipped.");
                continue;
            }
            // An explicit null in the JSON replaces the initial empty list, and a text list
            // shorter than key would let GetText index past its end.
            if (table.key == null || table.text == null || table.key.Count != table.text.Count)
            {
                Log.Warning($"Language file \"Language/{file.name}\" needs \"key\" and \"text\" arrays of one length; skipped.");
                continue;
            }
            LanguageManager.languageDict[Enum.Parse<Language>(file.name)] = table;
        }
    }
}
