namespace Bendgrid.Game;

/// <summary>The persistence side of the game object: the one save record and the first-run grant.</summary>
public sealed partial class GameManager
{
    public const string DataKey = "Data";
    public const string FirstKey = "First";
    public const int FirstRunHints = 3;

    public static DataSaveModule dataSave = null!;

    // A stored record was found (whole or damaged, in the file or its backup): no first-run grant then.
    static bool recordFound;

    /// <summary>
    /// Reads the record field by field: every field that reads is kept; a field that is missing, does not
    /// read or holds a count no play could make comes from the backup's record when it reads there, else
    /// takes its first-run value (a count out of range is brought into range). A record that did not read whole, or lacked a field, is
    /// first kept under a key of its own (named in the log) and the damaged file is kept from replacing the backup.
    /// </summary>
    public static void LoadDataSave()
    {
        Preferences prefs = World.Current.Prefs;
        // Any save (the record's or a key beside it) may take in another copy's record: the live one follows.
        prefs.SetMerge(DataKey, SaveRecord.Merge, TakeMerged);
        // a reset of progress wins over what another copy kept from before it
        prefs.SetReset(SettingsControl.ResetKey, SettingsControl.ProgressKeys);
        string text = prefs.GetString(DataKey, "");
        recordFound = text.Length > 0;
        if (text.Length == 0) { dataSave = new DataSaveModule(); return; }

        var record = new DataSaveModule();
        var problems = new List<string>();
        HashSet<string> read = SaveRecord.Read(text, record, problems);
        // A count no play could make is as lost as one that does not read: the backup may still hold it.
        List<string> outOfRange = SaveRecord.OutOfRange(record);
        read.ExceptWith(outOfRange);
        var missing = SaveRecord.Fields.Where(f => !read.Contains(f)).ToList();
        dataSave = record;
        if (problems.Count == 0 && missing.Count == 0) return;

        // What the backup's record holds of the fields this one lacks.
        var fromBackup = new List<string>();
        var firstRun = new List<string>();
        var backup = new DataSaveModule();
        HashSet<string> backupRead = prefs.BackupString(DataKey) is { Length: > 0 } bakText ? SaveRecord.Read(bakText, backup, new List<string>()) : new();
        List<string> backupOutOfRange = SaveRecord.OutOfRange(backup);
        DataSaveModule first = SaveRecord.FirstRunValues();
        foreach (string f in missing)
        {
            bool inBackup = backupRead.Contains(f), backupInRange = inBackup && !backupOutOfRange.Contains(f);
            // the backup's value in range, else this record's brought into range, else the backup's
            if (backupInRange || (inBackup && !outOfRange.Contains(f))) { SaveRecord.CopyField(backup, record, f); fromBackup.Add(f); }
            else if (!outOfRange.Contains(f)) { SaveRecord.CopyField(first, record, f); firstRun.Add(f); }
        }
        List<string> clamped = SaveRecord.Clamp(record);

        string where = prefs.FilePath != null ? " in " + prefs.FilePath : "";
        var said = new List<string>();
        // A text that lacks fields may still hold them under keys of its own (misspelt, or another version's):
        // like a damaged one, it is kept before the mended record is saved over it.
        string aside = prefs.SetAside(DataKey, text);
        prefs.ProtectBackup();
        SaveData(); // the mended record, so the damaged one never reaches the backup
        if (problems.Count > 0 || outOfRange.Count > 0)
        {
            said.Add($"Save record \"{DataKey}\"{where} did not read whole; kept its text under \"{aside}\"");
            if (problems.Count > 0) said.Add(string.Join("; ", problems));
            if (clamped.Count > 0) said.Add("brought into range: " + string.Join(", ", clamped));
        }
        else said.Add($"Save record \"{DataKey}\"{where} lacks {missing.Count} field(s); kept its text under \"{aside}\"");
        said.Add(read.Count == SaveRecord.Fields.Length ? "kept every field" : read.Count > 0 ? $"kept {string.Join(", ", SaveRecord.Fields.Where(read.Contains))}" : "no field of it read");
        if (fromBackup.Count > 0) said.Add($"took {string.Join(", ", fromBackup)} from the backup {prefs.BackupPath}");
        if (firstRun.Count > 0) said.Add($"gave {string.Join(", ", firstRun)} their first-run values");
        string line = string.Join("; ", said) + ". The text: " + Excerpt.Of(text);
        if (problems.Count > 0 || outOfRange.Count > 0) Log.Warning(line); else Log.Info(line);
    }

    /// <summary>
    /// Writes the record. Another copy of the game may have saved since: the store merges the two under
    /// its lock, and the merged record (its progress with ours) becomes the live one.
    /// </summary>
    public static void SaveData()
    {
        Preferences prefs = World.Current.Prefs;
        string mine = JsonMapper.ToJson(dataSave, GameJson.Default.DataSaveModule);
        prefs.SetString(DataKey, mine);
        prefs.Flush();
    }

    /// <summary>The record as merged with another copy's save becomes the live one, in place (screens hold it).</summary>
    static void TakeMerged(string text)
    {
        if (dataSave == null) return;
        var merged = new DataSaveModule();
        SaveRecord.Read(text, merged, new List<string>());
        SaveRecord.CopyAll(merged, dataSave);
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
    /// Three hints, sound and music on, only when no record was found at all (a first run, or a store that
    /// lost everything). A record that was found keeps its counters and switches even when the flag is
    /// missing beside it: the flag is then set again without the grant, which would cut the player's hints.
    /// </summary>
    static void FirstRun()
    {
        Preferences prefs = World.Current.Prefs;
        if (recordFound)
        {
            if (prefs.GetInt(FirstKey, 0) == 0)
            {
                Log.Warning($"The first-run flag \"{FirstKey}\" is missing beside a save record; it is set again without the first-run grant.");
                prefs.SetInt(FirstKey, 1);
                prefs.Flush();
            }
            return;
        }
        dataSave.isMusicOn = true;
        dataSave.isSoundOn = true;
        dataSave.hintCount = FirstRunHints;
        SaveData();
        prefs.SetInt(FirstKey, 1);
    }
}
