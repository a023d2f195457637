namespace Bendgrid.Game;

/// <summary>Holds the language table in use and answers lookups. Every run uses English.</summary>
public sealed class LanguageManager : Component
{
    public static LanguageManager? instance;
    public static Dictionary<Language, LanguageDataModule> languageDict = new();
    public LanguageDataModule currentLanguageModule = new();

    static LanguageManager() => StaticResets.Register(() => { instance = null; languageDict = new(); });

    protected override void OnCreate() => instance = this;

    protected override void OnFirstFrame()
    {
        GameManager.dataSave.language = Language.English;
        Log.Info("GameManager.dataSave.language " + GameManager.dataSave.language);
        if (languageDict.TryGetValue(GameManager.dataSave.language, out LanguageDataModule? table)) currentLanguageModule = table;
        else Log.Error($"No language table for {GameManager.dataSave.language}; texts stay empty.");
    }

    /// <summary>
    /// The text of a key that names a way to press, in the words of the device in hand: with a game pad plugged
    /// in, its buttons instead of the mouse and keys.
    /// </summary>
    public static string GetInputText(LanguageKey key, KeyInput keys) => GetText(keys.PadConnected ? PadVariant(key) : key);

    static LanguageKey PadVariant(LanguageKey key) => key switch
    {
        LanguageKey.double_step_2 => LanguageKey.double_step_2_pad,
        LanguageKey.family_switch => LanguageKey.family_switch_pad,
        _ => key,
    };

    /// <summary>The text of a key in the table in use (first entry wins), or "".</summary>
    public static string GetText(LanguageKey key)
    {
        LanguageDataModule? table = instance?.currentLanguageModule;
        if (table == null) return "";
        string name = key.ToString();
        for (int i = 0; i < table.key.Count; i++)
            if (string.Equals(table.key[i], name, StringComparison.Ordinal)) return table.text[i];
        return "";
    }
}
