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
            dataSave = JsonMapper.FromJson(text, GameJson.Default.DataSaveModule);
            recordFromStore = true;
            if (OutOfRange(dataSave) is { } fault)
            {
                string aside = AsideKey(prefs);
                prefs.SetString(aside, text);
                prefs.Flush();
                Log.Warning($"Save record \"{DataKey}\" holds {fault}; kept the text under \"{aside}\" and brought the counts back into range.");
                Clamp(dataSave);
            }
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

    /// <summary>What in a record no play could have made: negative counts, progress before level 1.</summary>
    static string? OutOfRange(DataSaveModule d)
    {
        var faults = new List<string>();
        if (d.coinCount < 0) faults.Add($"{d.coinCount} coins");
        if (d.hintCount < 0) faults.Add($"{d.hintCount} hints");
        if (d.normalLevelMax < 1 || d.copyLevelMax < 1 || d.doubleLevelMax < 1)
            faults.Add($"progress {d.normalLevelMax}/{d.copyLevelMax}/{d.doubleLevelMax}");
        return faults.Count == 0 ? null : string.Join(", ", faults);
    }

    static void Clamp(DataSaveModule d)
    {
        d.coinCount = Math.Max(0, d.coinCount);
        d.hintCount = Math.Max(0, d.hintCount);
        d.normalLevelMax = Math.Max(1, d.normalLevelMax);
        d.copyLevelMax = Math.Max(1, d.copyLevelMax);
        d.doubleLevelMax = Math.Max(1, d.doubleLevelMax);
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
        prefs.SetString(DataKey, JsonMapper.ToJson(dataSave, GameJson.Default.DataSaveModule));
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
