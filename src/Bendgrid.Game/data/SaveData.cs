using System.Globalization;
using System.Text.Json;

namespace Bendgrid.Game;

/// <summary>The persistence side of the game object: the one save record and the first-run grant.</summary>
public sealed partial class GameManager
{
    public const string DataKey = "Data";
    public const string FirstKey = "First";

    public static DataSaveModule dataSave = null!;

    // The record is fresh because the stored one was damaged or lost, not because this is a first run.
    static bool recordLostToDamage;
    // The record came from stored text, so a missing "First" in a damaged store was lost, not never set.
    static bool recordFromStore;

    /// <summary>
    /// Reads the record. Text that cannot be mapped gives a fresh record, but is first kept under a key of
    /// its own (named in a warning) and flushed, so no save overwrites it without a copy.
    /// </summary>
    public static void LoadDataSave()
    {
        Preferences prefs = World.Current.Prefs;
        string text = prefs.GetString(DataKey, "");
        recordFromStore = false;
        recordLostToDamage = text.Length == 0 && !prefs.ReadIntact;
        if (text.Length == 0) { dataSave = new DataSaveModule(); return; }
        try
        {
            dataSave = JsonMapper.FromJson<DataSaveModule>(text);
            recordFromStore = true;
            return;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            string aside = AsideKey(prefs);
            prefs.SetString(aside, text);
            prefs.Flush();
            string where = prefs.FilePath != null ? " in " + prefs.FilePath : "";
            Log.Warning($"Save record \"{DataKey}\"{where} could not be read; kept it under \"{aside}\" and started a fresh record. Fault: {Excerpt.Of(e.Message, 160)}; the text: {Excerpt.Of(text)}");
            dataSave = new DataSaveModule();
            recordLostToDamage = true;
        }
    }

    // Two failures in the same second must not share a key, or the first copy would be lost.
    static string AsideKey(Preferences prefs)
    {
        string stem = DataKey + ".unreadable." + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string key = stem;
        for (int n = 2; prefs.HasKey(key); n++) key = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return key;
    }

    public static void SaveData()
    {
        Preferences prefs = World.Current.Prefs;
        prefs.SetString(DataKey, JsonMapper.ToJson(dataSave));
        prefs.Flush();
    }

    public static int lvMax
    {
        get => currentGameMode switch
        {
            GameMode.Normal => dataSave.normalLevelMax,
            GameMode.Copy => dataSave.copyLevelMax,
            _ => dataSave.doubleLevelMax,
        };
        set
        {
            switch (currentGameMode)
            {
                case GameMode.Normal: dataSave.normalLevelMax = value; break;
                case GameMode.Copy: dataSave.copyLevelMax = value; break;
                case GameMode.Double: dataSave.doubleLevelMax = value; break;
            }
            SaveData();
        }
    }

    /// <summary>
    /// Three hints, sound and music on, once per install (the flag reaches disk with the next flush), and
    /// again whenever the record had to start fresh because the stored one was lost. A flag lost to a
    /// damaged store beside a record that did read is restored without the grant, which would cut the
    /// player's hints.
    /// </summary>
    static void FirstRun()
    {
        Preferences prefs = World.Current.Prefs;
        if (!recordLostToDamage && prefs.GetInt(FirstKey, 0) != 0) return;
        if (!recordLostToDamage && recordFromStore && !prefs.ReadIntact && !prefs.HasKey(FirstKey))
        {
            Log.Warning($"The first-run flag \"{FirstKey}\" was lost with a damaged preferences file; the save record read, so it is set again without the first-run grant.");
            prefs.SetInt(FirstKey, 1);
            prefs.Flush();
            return;
        }
        dataSave.isMusicOn = true;
        dataSave.isSoundOn = true;
        dataSave.hintCount = 3;
        SaveData();
        prefs.SetInt(FirstKey, 1);
    }
}
