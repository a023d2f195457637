namespace Bendgrid.Game;

/// <summary>
/// Holds the language table in use and answers lookups. The save record's language is English on every run;
/// the table shown is the one the player picked (kept beside the record) or the run's option, else English.
/// </summary>
public sealed class LanguageManager : Component
{
    /// <summary>The preferences key of the player's pick, beside the save record.</summary>
    public const string PickKey = "Language";

    public static LanguageManager? instance;
    public static Dictionary<Language, LanguageDataModule> languageDict = new();
    public LanguageDataModule currentLanguageModule = new();

    static LanguageDataModule? table;
    static Language shown;

    static LanguageManager() => StaticResets.Register(() => { instance = null; languageDict = new(); table = null; shown = Language.English; Version = 0; });

    /// <summary>Grows each time another table is put in use, so a text written from the old one is written again.</summary>
    public static int Version { get; private set; }

    /// <summary>The language whose texts show.</summary>
    public static Language Shown => shown;

    protected override void OnCreate() => instance = this;

    protected override void OnFirstFrame()
    {
        GameManager.dataSave.language = Language.English;
        Log.Info("GameManager.dataSave.language " + GameManager.dataSave.language);
        Language want = Preferred(World);
        if (!Use(want) && !Use(Language.English)) Log.Error($"No language table for {want}; texts stay empty.");
    }

    /// <summary>The run's option, else the player's pick, else English.</summary>
    public static Language Preferred(World world)
    {
        if (GameOptions.Of(world).Language is Language forced) return forced;
        string? pick = world.Prefs.GetString(PickKey, "");
        // by name only: a number that happens to be a language's index is no pick
        return Enum.GetNames<Language>().Contains(pick) ? Enum.Parse<Language>(pick) : Language.English;
    }

    /// <summary>Shows the texts of a loaded language from now on; false when its table is not loaded.</summary>
    public static bool Use(Language language)
    {
        if (!languageDict.TryGetValue(language, out LanguageDataModule? t)) return false;
        if (ReferenceEquals(t, table)) return true;
        table = t;
        shown = language;
        if (instance != null) instance.currentLanguageModule = t;
        Version++;
        return true;
    }

    /// <summary>The player's pick: shown at once and kept for the next runs.</summary>
    public static void Pick(World world, Language language)
    {
        if (!Use(language)) return;
        world.Prefs.SetString(PickKey, language.ToString());
        world.Prefs.Flush();
    }

    /// <summary>
    /// The tables loaded and the preferred one in use before the main scene is: the start screen's texts come
    /// from them too.
    /// </summary>
    public static void Prepare(World world)
    {
        if (languageDict.Count == 0) LoadDataControl.LoadLanguage();
        if (!Use(Preferred(world))) Use(Language.English);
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
        LanguageDataModule? t = table ?? instance?.currentLanguageModule;
        if (t == null) return "";
        string name = key.ToString();
        for (int i = 0; i < t.key.Count; i++)
            if (string.Equals(t.key[i], name, StringComparison.Ordinal)) return t.text[i];
        return "";
    }
}
