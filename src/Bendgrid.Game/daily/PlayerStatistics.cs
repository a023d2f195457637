using System.Globalization;

namespace Bendgrid.Game;

/// <summary>
/// The player's counters (hints used, bends made, time played, three-star solves), in a file of their own
/// beside the preferences that hold the save record (<c>{"hintsUsed":4,"bendsMade":120,…}</c>), never in the
/// save record. The file goes through the save store: a counter that does not read takes the backup's value
/// (else starts at 0) and costs only itself; two copies of the game on one folder each add their own
/// run's counts; the store's last save at exit keeps what a level in play counted so far.
/// </summary>
public sealed class PlayerStatistics
{
    public const string FileName = "statistics.json";
    const string Name = "Statistics";
    const int MaxBytes = 64 * 1024;
    static readonly string[] Keys = ["hintsUsed", "bendsMade", "threeStarSolves", "secondsPlayed"];

    public long hintsUsed, bendsMade, threeStarSolves;
    public double secondsPlayed;

    readonly SavedFile file;
    // What the file holds of each counter: a merge that brings in another copy's counts adds only the difference.
    readonly double[] stored = new double[Keys.Length];

    /// <summary>Counters kept in memory only.</summary>
    public PlayerStatistics() : this(SavedFile.Flat(null, Name, MaxBytes)) { }

    PlayerStatistics(SavedFile file)
    {
        this.file = file;
        var faults = new List<string>();
        for (int i = 0; i < Keys.Length; i++)
        {
            string key = Keys[i];
            double? value = file.HasKey(key) ? Parse(i, file.GetString(key)) : null;
            bool bad = value == null && file.HasKey(key);
            string fault = bad ? $"{key} is {Excerpt.Of(file.GetString(key))}" : "";
            if (value == null && file.BackupString(key) is { } bak && Parse(i, bak) is double b)
            {
                value = b;
                fault += ", took the backup's " + bak;
            }
            Set(i, value ?? 0);
            stored[i] = value ?? 0;
            if (bad)
            {
                faults.Add(fault);
                file.SetString(key, Text(i, stored[i])); // the mended value is what is saved
            }
            int at = i;
            file.SetMerge(key, (b, m, d) => AddThisRunsChange(at, b, m, d), text => TakeIn(at, text));
        }
        if (faults.Count > 0) file.ProtectBackup(); // a value the file's reader took is damage all the same
        if (faults.Count > 0)
            Log.Warning($"{Name} file {file.FilePath}: {string.Join("; ", faults)}. The other counters are kept; what read nowhere counts from 0. Progress is not affected.");
        file.Collect = Put;
    }

    /// <summary>Where the counters are kept; null keeps them in memory only.</summary>
    public string? FilePath => file.FilePath;

    /// <summary>The counters beside the preferences file (a file of the preferences' store), or in memory when the preferences have no file.</summary>
    public static PlayerStatistics Beside(Preferences prefs)
    {
        if (prefs.FilePath == null) return new PlayerStatistics();
        string path = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefs.FilePath))!, FileName);
        return new PlayerStatistics(prefs.Store is { } store ? store.Flat(path, Name, MaxBytes) : SavedFile.Flat(path, Name, MaxBytes));
    }

    /// <summary>The counters of a file of their own, saved at once.</summary>
    public static PlayerStatistics Load(string path) => new(SavedFile.Flat(path, Name, MaxBytes));

    /// <summary>Asks for the counters to be saved (at the end of the frame, in a store; else at once).</summary>
    public void Save() => file.Flush();

    double Get(int i) => i switch { 0 => hintsUsed, 1 => bendsMade, 2 => threeStarSolves, _ => secondsPlayed };

    void Set(int i, double v)
    {
        switch (i)
        {
            case 0: hintsUsed = (long)v; break;
            case 1: bendsMade = (long)v; break;
            case 2: threeStarSolves = (long)v; break;
            default: secondsPlayed = v; break;
        }
    }

    // The time is kept to a tenth of a second; the counts are whole.
    static string Text(int i, double v) => i < 3 ? ((long)v).ToString(CultureInfo.InvariantCulture) : Math.Round(v, 1).ToString("0.0##", CultureInfo.InvariantCulture);

    static double? Parse(int i, string text)
    {
        if (i < 3) return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : null;
        return double.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) && d >= 0 ? d : null;
    }

    /// <summary>Puts the live counters into the file, just before it is saved.</summary>
    void Put()
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            double v = Get(i);
            if (v == stored[i] && file.HasKey(Keys[i])) continue;
            string text = Text(i, v);
            file.SetString(Keys[i], text);
            stored[i] = Parse(i, text) ?? v;
        }
    }

    /// <summary>Another copy's counts arrived: this copy's live counter moves by the same amount.</summary>
    void TakeIn(int i, string text)
    {
        if (Parse(i, text) is not double v) return;
        Set(i, Get(i) + (v - stored[i]));
        stored[i] = v;
    }

    /// <summary>(the count then, this copy's, the one on disk) → the one on disk with this run's change added.</summary>
    static string AddThisRunsChange(int i, string? baseText, string mineText, string diskText)
    {
        double b = baseText != null ? Parse(i, baseText) ?? 0 : 0, m = Parse(i, mineText) ?? 0, d = Parse(i, diskText) ?? 0;
        return Text(i, Math.Max(0, d + (m - b)));
    }
}
