using System.Globalization;
using System.Text.Json;

namespace Bendgrid.Game;

/// <summary>The persistence side of the game object: the one save record and the first-run grant.</summary>
public sealed partial class GameManager
{
    public const string DataKey = "Data";
    public const string FirstKey = "First";

    public static DataSaveModule dataSave = null!;

    /// <summary>
    /// Reads the record. Text that cannot be mapped gives a fresh record, but is first kept under its own
    /// key (named in a warning) and flushed, so no progress is destroyed silently.
    /// </summary>
    public static void LoadDataSave()
    {
        Preferences prefs = World.Current.Prefs;
        string text = prefs.GetString(DataKey, "");
        if (text.Length == 0) { dataSave = new DataSaveModule(); return; }
        try
        {
            dataSave = JsonMapper.FromJson<DataSaveModule>(text);
        }
        catch (JsonException e)
        {
            string aside = DataKey + ".unreadable." + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            prefs.SetString(aside, text);
            prefs.Flush();
            Log.Warning($"Save record \"{DataKey}\" could not be read ({e.Message}); kept it under \"{aside}\" and started a fresh record.");
            dataSave = new DataSaveModule();
        }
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

    /// <summary>Three hints, sound and music on, once per install (the flag reaches disk with the next flush).</summary>
    static void FirstRun()
    {
        Preferences prefs = World.Current.Prefs;
        if (prefs.GetInt(FirstKey, 0) != 0) return;
        dataSave.isMusicOn = true;
        dataSave.isSoundOn = true;
        dataSave.hintCount = 3;
        SaveData();
        prefs.SetInt(FirstKey, 1);
    }
}
