using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Bendgrid.Engine;

/// <summary>How a saved file lays out its keys.</summary>
public enum SavedLayout
{
    /// <summary><c>{"strings":{…},"ints":{…}}</c>: the preferences.</summary>
    Sections,
    /// <summary>One object of scalars (<c>{"bendsMade":12,"fullscreen":false}</c>), each kept as its JSON text.</summary>
    Flat,
}

/// <summary>
/// One file of saved data with every guarantee the save record has. Nothing here throws on the file's account.
/// <list type="bullet">
/// <item>A write goes to a temporary file of its own (two running copies never share one), is flushed to
/// disk and renamed over the file; the file that was there is kept as <see cref="BackupPath"/> first, but
/// only when it read whole (or we wrote it): damage never replaces a good backup. The backup lies beside
/// the path the game was given, never beside a link's target (a link into /dev has no place for one).</item>
/// <item>Two copies of the game on one folder: a write takes an advisory lock (<see cref="FileLock"/>), reads
/// what is on disk and merges it key by key with what this copy changed since it last read or wrote the
/// file: a key only one side changed takes that side's value, a key both changed the value of this copy
/// (the last writer) or of the key's merge rule (<see cref="SetMerge"/>, <see cref="SetIntMerge"/>).</item>
/// <item>Only a regular file (directly or through a link) is read, up to the file's size bound, and only a
/// regular file is ever replaced: anything else is left alone, named once in the log, and the game plays
/// without saving. A file that cannot be read (no permission, a link whose target is gone) is never written
/// over: the game plays from the backup and saves again only once the file reads.</item>
/// <item>A write that fails is logged once for each kind of failure; the file keeps its last good contents
/// and the next save tries again.</item>
/// <item>Loading keeps every key that reads, a damaged file read as far as it can be (the keys before a
/// cut, the last value of a key given twice). When anything does not read, the file is copied aside (named
/// in a warning; the last few copies are kept) and the keys missing from it are taken from the backup.</item>
/// <item>Attached to a <see cref="SaveStore"/>, <see cref="Flush"/> only asks for a save: the store writes
/// at most once a frame, off the frame thread, in order, and everything at exit.</item>
/// </list>
/// </summary>
public class SavedFile
{
    const string StringsKey = "strings";
    const string IntsKey = "ints";
    const string TempMarker = ".tmp";
    const string AsideMarker = ".unreadable";
    /// <summary>Copies set aside of one file or key that are kept; older ones are removed.</summary>
    public const int AsidesKept = 5;
    static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);
    static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    // Relaxed escaping keeps the stored record readable: \" rather than \u0022.
    static readonly JsonWriterOptions writeOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    // a flat file is a line of a few numbers
    static readonly JsonWriterOptions flatOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly string? path;
    readonly SavedLayout layout;
    readonly int maxBytes;
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    // What the file held when this copy last read or wrote it: the base of a merge with another copy's save.
    readonly Dictionary<string, string> baseStrings = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> baseInts = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<string?, string, string, string>> merges = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<int?, int, int, int>> intMerges = new(StringComparer.Ordinal);
    readonly Dictionary<string, Action<string>> takers = new(StringComparer.Ordinal);
    // Keys a reset starts again, and the key of the reset's stamp: see SetReset.
    readonly HashSet<string> resetKeys = new(StringComparer.Ordinal);
    string? resetStampKey;
    readonly HashSet<string> failuresLogged = new(StringComparer.Ordinal);
    Dictionary<string, string>? backupStrings;
    Dictionary<string, int>? backupInts;
    // Only a file that read whole (or one we wrote) may replace the backup.
    bool fileIsGood;
    // The file exists but could not be read: writing would replace progress never seen.
    bool notLoaded;
    // A damaged file that read could not be copied aside: it is not written over until a copy is made.
    bool copyOwed;
    int failedSaves;
    // set by every change since the file was last written or read whole
    bool changed;
    bool saveAsked;
    SaveJob? inFlight;

    /// <summary>Test seam: runs after the temporary file is complete and before the rename.</summary>
    public Action? BeforeRename { get; set; }

    /// <summary>Test seam: runs while the lock is held, after the file on disk was read for the merge.</summary>
    public Action? AfterMergeRead { get; set; }

    /// <summary>Runs on the frame thread before each save of this file, so its user puts in what it counts live.</summary>
    public Action? Collect { get; set; }

    /// <summary>What the log calls the file ("Preferences", "Statistics").</summary>
    public string Name { get; }

    /// <summary>The store that schedules this file's writes; null writes at once.</summary>
    public SaveStore? Store { get; internal set; }

    protected SavedFile(string? filePath, SavedLayout layout, string name, int maxBytes)
    {
        path = filePath;
        this.layout = layout;
        Name = name;
        this.maxBytes = maxBytes;
        if (path == null) return;
        RemoveStaleTemporaryFiles();
        Load();
    }

    /// <summary>A file of one flat object of scalars, kept in memory when <paramref name="filePath"/> is null.</summary>
    public static SavedFile Flat(string? filePath, string name, int maxBytes) => new(filePath, SavedLayout.Flat, name, maxBytes);

    public string? FilePath => path;

    /// <summary>The previous good contents, beside the path the game was given.</summary>
    public string? BackupPath => path == null ? null : path + ".bak";

    /// <summary>False when loading met something that did not read, so a key may be missing that was saved.</summary>
    public bool ReadIntact { get; private set; } = true;

    /// <summary>True while the file could not be read (no permission, a link to nothing): nothing is saved over it.</summary>
    public bool NotLoaded => notLoaded;

    /// <summary>True after a save that could not write the file.</summary>
    public bool LastFlushFailed { get; private set; }

    public bool HasKey(string key) => strings.ContainsKey(key) || ints.ContainsKey(key);
    /// <summary>The string keys (the raw values of a flat file), for tools and checks that look for what was set aside.</summary>
    public IEnumerable<string> StringKeys => strings.Keys;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;
    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        if (strings.TryGetValue(key, out string? old) && old == value && !ints.ContainsKey(key)) return;
        ints.Remove(key);
        strings[key] = value;
        changed = true;
    }

    public void SetInt(string key, int value)
    {
        if (ints.TryGetValue(key, out int old) && old == value && !strings.ContainsKey(key)) return;
        strings.Remove(key);
        ints[key] = value;
        changed = true;
    }

    public void DeleteKey(string key) => changed |= strings.Remove(key) | ints.Remove(key);

    public void DeleteAll()
    {
        changed |= strings.Count + ints.Count > 0;
        strings.Clear();
        ints.Clear();
    }

    /// <summary>
    /// How a string key (any key of a flat file) is merged when this copy and another copy of the game both
    /// changed it since this copy last read or wrote the file: (base, this copy's value, the value on disk) →
    /// the value to keep. Without a rule the last writer's value is kept. The rule runs off the frame thread.
    /// </summary>
    /// <param name="taken">Told the key's new value whenever a merge changed it (another copy's value or the merged one), so its user can take it in.</param>
    public void SetMerge(string key, Func<string?, string, string, string> merge, Action<string>? taken = null)
    {
        merges[key] = merge;
        if (taken != null) takers[key] = taken; else takers.Remove(key);
    }

    /// <summary>As <see cref="SetMerge"/> for an integer key.</summary>
    public void SetIntMerge(string key, Func<int?, int, int, int> merge) => intMerges[key] = merge;

    /// <summary>
    /// <paramref name="keys"/> are what a reset of progress starts again, and <paramref name="stampKey"/> holds the
    /// stamp of the last reset (one that sorts after every earlier one: its time first). When two copies of the game
    /// disagree on the stamp, the side holding the newer reset keeps these keys whole: the other side's values
    /// date from before that reset (another copy's higher levels never come back over it). The stamp itself is
    /// written with <see cref="SetString"/> by the reset.
    /// </summary>
    public void SetReset(string stampKey, IEnumerable<string> keys)
    {
        resetStampKey = stampKey;
        resetKeys.Clear();
        resetKeys.UnionWith(keys);
        resetKeys.Add(stampKey);
    }

    enum ResetSide { None, Mine, Disk }

    /// <summary>Which side's reset keys win, from the stamps of the base, this copy and the other (null: never reset).</summary>
    static ResetSide Newer(string? b, string? m, string? d)
    {
        if (m == d) return ResetSide.None;  // the same reset (or none) on both sides: the keys merge by their rules
        if (d == b) return ResetSide.Mine;  // only this copy reset since it last read the file
        if (m == b) return ResetSide.Disk;  // only the other copy did
        return string.CompareOrdinal(m, d) > 0 ? ResetSide.Mine : ResetSide.Disk; // both did: the later one
    }

    static Value ByReset(ResetSide side, Value m, Value d) => side == ResetSide.Mine ? m : d;

    /// <summary>
    /// The file holds damage this store cannot see (a value in it did not read for its user), so it must not
    /// replace the backup; the next write of ours does, once it is on disk.
    /// </summary>
    public void ProtectBackup() => fileIsGood = false;

    /// <summary>A string key (a flat file's raw value) as the backup holds it, or null (no backup, or not in it).</summary>
    public string? BackupString(string key)
    {
        LoadBackup();
        return backupStrings!.TryGetValue(key, out string? v) ? v : null;
    }

    /// <summary>An integer key as the backup holds it, or null.</summary>
    public int? BackupInt(string key)
    {
        LoadBackup();
        return backupInts!.TryGetValue(key, out int v) ? v : null;
    }

    void LoadBackup()
    {
        if (backupStrings != null) return;
        backupStrings = new(StringComparer.Ordinal);
        backupInts = new(StringComparer.Ordinal);
        if (path == null) return;
        byte[]? bytes = ReadBackup(out _, out _, out _);
        if (bytes != null) Parse(bytes, backupStrings, backupInts, new List<string>());
    }

    // Beside the given path; a backup an older build kept beside the link's target still serves.
    byte[]? ReadBackup(out string where, out FileKind kind, out string? problem)
    {
        where = path + ".bak";
        byte[]? bytes = SafeFile.TryRead(where, maxBytes, out kind, out problem);
        if (bytes != null || kind != FileKind.Missing) return bytes;
        string target = TargetPath();
        if (target == path || SafeFile.KindOf(target) != FileKind.Regular) return null;
        string old = target + ".bak";
        byte[]? oldBytes = SafeFile.TryRead(old, maxBytes, out FileKind oldKind, out string? oldProblem);
        if (oldBytes != null) { where = old; kind = oldKind; problem = oldProblem; }
        return oldBytes;
    }

    /// <summary>
    /// Keeps <paramref name="text"/> under a key of its own named after <paramref name="key"/> (two failures in one
    /// second never share one), keeping the last <see cref="AsidesKept"/> such copies; returns the key.
    /// </summary>
    public string SetAside(string key, string text)
    {
        string prefix = key + AsideMarker + ".";
        string stem = prefix + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        // after the copies of this second that were pruned, never a name one of them had: it would sort first
        int last = 0;
        foreach (string k in strings.Keys)
            if (k == stem) last = Math.Max(last, 1);
            else if (k.StartsWith(stem + "-", StringComparison.Ordinal) && int.TryParse(k.AsSpan(stem.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) last = Math.Max(last, n);
        string aside = last == 0 ? stem : stem + "-" + (last + 1).ToString(CultureInfo.InvariantCulture);
        SetString(aside, text);
        // the stamps sort as they were made; a -N suffix sorts after its stem
        var old = strings.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Order(AsideOrder.Instance).ToList();
        for (int i = 0; i < old.Count - AsidesKept; i++) DeleteKey(old[i]);
        return aside;
    }

    sealed class AsideOrder : IComparer<string>
    {
        public static readonly AsideOrder Instance = new();
        public int Compare(string? a, string? b)
        {
            (string sa, int na) = Split(a!);
            (string sb, int nb) = Split(b!);
            int c = string.CompareOrdinal(sa, sb);
            return c != 0 ? c : na.CompareTo(nb);
        }

        static (string, int) Split(string k)
        {
            int dash = k.LastIndexOf('-');
            return dash > 0 && int.TryParse(k.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? (k[..dash], n) : (k, 1);
        }
    }

    /// <summary>
    /// Writes the file (merged with another copy's save). Attached to a store, only asks for the write, which
    /// the store makes at the end of the frame; a file that matches its good file on disk is not written again.
    /// </summary>
    public void Flush()
    {
        if (Store != null) { saveAsked = true; return; }
        WriteNow();
    }

    /// <summary>Writes on the calling thread, now.</summary>
    internal void WriteNow()
    {
        Collect?.Invoke();
        if (TakeJob() is not { } job) return;
        job.Write();
        Finish(job);
    }

    internal bool SaveAsked => saveAsked;
    internal bool Busy => inFlight != null;

    /// <summary>The write to make, snapshotted on the frame thread; null when there is nothing to write.</summary>
    internal SaveJob? TakeJob()
    {
        saveAsked = false;
        if (path == null || inFlight != null) return null;
        if (notLoaded)
        {
            // it may read again (the sync folder mounted, the mode mended): only then is it written
            if (SafeFile.TryRead(TargetPath(), maxBytes, out _, out _) == null) return null;
            notLoaded = false;
            Log.Info($"{Name} file {path} reads again; this run's progress is merged into it from now on.");
        }
        if (copyOwed)
        {
            byte[]? now = SafeFile.TryRead(TargetPath(), maxBytes, out FileKind kind, out _);
            if (now != null && SetAsideFile(TargetPath(), now) is { } aside) Log.Info($"{Name} file {path} is kept aside as {aside} at last; this run's progress is saved from now on.");
            else if (now != null || kind != FileKind.Missing) return null;
            copyOwed = false;
        }
        if (!changed && fileIsGood) return null;
        var job = new SaveJob(this)
        {
            MineStrings = new(strings, StringComparer.Ordinal),
            MineInts = new(ints, StringComparer.Ordinal),
            BaseStrings = new(baseStrings, StringComparer.Ordinal),
            BaseInts = new(baseInts, StringComparer.Ordinal),
            Merges = new(merges, StringComparer.Ordinal),
            IntMerges = new(intMerges, StringComparer.Ordinal),
            ResetKeys = new(resetKeys, StringComparer.Ordinal),
            ResetStampKey = resetStampKey,
            FileIsGood = fileIsGood,
            Target = TargetPath(),
            BeforeRename = BeforeRename,
            AfterMergeRead = AfterMergeRead,
        };
        inFlight = job;
        return job;
    }

    /// <summary>Takes a finished write in on the frame thread: its failures are logged, another copy's keys become live.</summary>
    internal void Finish(SaveJob job)
    {
        inFlight = null;
        foreach (var (kind, message, level) in job.Failures) LogOnce(kind, message, level);
        if (!job.Written)
        {
            if (job.Failures.Count > 0) { LastFlushFailed = true; failedSaves++; }
            return;
        }
        // A key this copy changed while the write was on its way keeps that change, merged with what was written.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        keys.UnionWith(job.MergedStrings.Keys); keys.UnionWith(job.MergedInts.Keys);
        keys.UnionWith(job.MineStrings.Keys); keys.UnionWith(job.MineInts.Keys);
        // a reset made meanwhile, here or by the other copy, decides the reset keys as it does in the write
        ResetSide reset = resetStampKey == null ? ResetSide.None
            : Newer(Value.Of(resetStampKey, job.MineStrings, job.MineInts).Text, Value.Of(resetStampKey, strings, ints).Text, Value.Of(resetStampKey, job.MergedStrings, job.MergedInts).Text);
        foreach (string k in keys)
        {
            Value live = Value.Of(k, strings, ints), mine = Value.Of(k, job.MineStrings, job.MineInts), written = Value.Of(k, job.MergedStrings, job.MergedInts);
            if (written == mine) continue;
            Value result = live == mine ? written
                : reset != ResetSide.None && resetKeys.Contains(k) ? ByReset(reset, live, written)
                : MergeValue(k, mine, live, written, merges, intMerges);
            if (result == live) continue;
            Put(k, result, strings, ints);
            if (result.Text != null && takers.TryGetValue(k, out var take)) take(result.Text);
        }
        CopyInto(job.MergedStrings, job.MergedInts, baseStrings, baseInts);
        fileIsGood = true;
        changed = !(Same(strings, baseStrings) && Same(ints, baseInts));
        LastFlushFailed = false;
        backupStrings = null;
        backupInts = null;
        if (failedSaves > 0) Log.Info($"{Name} file {job.Target} saved again after {failedSaves} failed save(s).");
        failedSaves = 0;
        failuresLogged.Clear();
    }

    static Value MergeValue(string k, Value b, Value m, Value d, Dictionary<string, Func<string?, string, string, string>> merges, Dictionary<string, Func<int?, int, int, int>> intMerges)
    {
        if (m == b) return d;               // only the other copy changed it (or nobody)
        if (d == b) return m;               // only this copy changed it
        // Both changed it, perhaps to the same value: two copies that each earned ten coins earned twenty.
        if (m.Text != null && d.Text != null && merges.TryGetValue(k, out var merge)) return new Value(merge(b.Text, m.Text, d.Text), null);
        if (m.Number is int mn && d.Number is int dn && intMerges.TryGetValue(k, out var im)) return new Value(null, im(b.Number, mn, dn));
        return m;                           // both changed it: the last writer's
    }

    static void Put(string k, Value v, Dictionary<string, string> s, Dictionary<string, int> n)
    {
        s.Remove(k); n.Remove(k);
        if (v.Text != null) s[k] = v.Text;
        else if (v.Number is int i) n[k] = i;
    }

    /// <summary>A failure is named once until a save succeeds again: a full disk must not fill the log.</summary>
    void LogOnce(string kind, string message, LogLevel level = LogLevel.Error)
    {
        if (!failuresLogged.Add(kind)) return;
        if (level == LogLevel.Error) Log.Error(message); else Log.Warning(message);
    }

    /// <summary>One write of a file: made from a snapshot, so it may run off the frame thread.</summary>
    internal sealed class SaveJob(SavedFile file)
    {
        public readonly SavedFile File = file;
        public required Dictionary<string, string> MineStrings, BaseStrings;
        public required Dictionary<string, int> MineInts, BaseInts;
        public required Dictionary<string, Func<string?, string, string, string>> Merges;
        public required Dictionary<string, Func<int?, int, int, int>> IntMerges;
        public required HashSet<string> ResetKeys;
        public required string? ResetStampKey;
        public required bool FileIsGood;
        public required string Target;
        public Action? BeforeRename, AfterMergeRead;
        public Dictionary<string, string> MergedStrings = new(StringComparer.Ordinal);
        public Dictionary<string, int> MergedInts = new(StringComparer.Ordinal);
        public readonly List<(string kind, string message, LogLevel level)> Failures = new();
        public bool Written;
        volatile bool done;
        public bool Done => done;

        public void Write()
        {
            // whatever a bad file throws, the run goes on and the next save tries again
            try { File.Write(this); }
            catch (Exception e) { Failures.Add((e.GetType().Name, $"{File.Name} file {Target} could not be saved ({e.Message}); the next save tries again.", LogLevel.Error)); Written = false; }
            finally { done = true; }
        }
    }

    void Write(SaveJob job)
    {
        string target = job.Target;
        FileKind kind = SafeFile.KindOf(target);
        if (kind is not (FileKind.Missing or FileKind.Regular) || (kind == FileKind.Missing && LinksIntoNothing(target)))
        {
            string why = kind == FileKind.Missing ? "it is a link into a folder that does not exist" : SafeFile.Describe(kind);
            job.Failures.Add(("kind:" + kind, $"{Name} file {path} could not be saved: {why}. It is left alone and the game plays on without saving.", LogLevel.Error));
            return;
        }
        string? temp = null;
        try
        {
            string directory = Path.GetDirectoryName(Path.GetFullPath(target))!;
            Directory.CreateDirectory(directory);
            using FileLock? held = FileLock.TryAcquire(target + ".lock", LockWait, out string? lockProblem);
            if (held == null)
                job.Failures.Add(("lock", $"{Name} file {target} is saved without its lock, so another copy of the game saving at this moment could undo this save: {lockProblem}.", LogLevel.Warning));
            MergeWithDisk(job);
            job.AfterMergeRead?.Invoke();
            temp = target + TempMarker + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N");
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, layout == SavedLayout.Flat ? flatOptions : writeOptions)) WriteJson(w, job.MergedStrings, job.MergedInts);
                fs.Flush(flushToDisk: true);
            }
            if (job.FileIsGood && kind == FileKind.Regular) KeepBackup(target, job);
            job.BeforeRename?.Invoke();
            File.Move(temp, target, overwrite: true);
            temp = null;
            SyncDirectory(directory);
            job.Written = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            job.Failures.Add((e.GetType().Name + ":" + e.HResult.ToString(CultureInfo.InvariantCulture),
                $"{Name} file {target} could not be saved ({e.Message}); it keeps its last saved contents, the next save tries again.", LogLevel.Error));
        }
        finally
        {
            if (temp != null) TryDelete(temp);
        }
    }

    /// <summary>What to write: this copy's keys with what another copy saved since this one last read or wrote the file.</summary>
    void MergeWithDisk(SaveJob job)
    {
        CopyInto(job.MineStrings, job.MineInts, job.MergedStrings, job.MergedInts);
        byte[]? bytes = SafeFile.TryRead(job.Target, maxBytes, out _, out _);
        if (bytes == null) return;
        var ds = new Dictionary<string, string>(StringComparer.Ordinal);
        var di = new Dictionary<string, int>(StringComparer.Ordinal);
        var problems = new List<string>();
        Parse(bytes, ds, di, problems);
        // Only a file that reads whole is merged: a damaged one is what this copy loaded and repaired.
        if (problems.Count > 0 || Same(ds, job.BaseStrings) && Same(di, job.BaseInts)) return;

        var keys = new HashSet<string>(StringComparer.Ordinal);
        keys.UnionWith(job.MineStrings.Keys); keys.UnionWith(job.MineInts.Keys);
        keys.UnionWith(job.BaseStrings.Keys); keys.UnionWith(job.BaseInts.Keys);
        keys.UnionWith(ds.Keys); keys.UnionWith(di.Keys);
        ResetSide reset = job.ResetStampKey is not { } stamp ? ResetSide.None
            : Newer(Value.Of(stamp, job.BaseStrings, job.BaseInts).Text, Value.Of(stamp, job.MineStrings, job.MineInts).Text, Value.Of(stamp, ds, di).Text);
        foreach (string k in keys)
        {
            Value b = Value.Of(k, job.BaseStrings, job.BaseInts), m = Value.Of(k, job.MineStrings, job.MineInts), d = Value.Of(k, ds, di);
            Value v = reset != ResetSide.None && job.ResetKeys.Contains(k) ? ByReset(reset, m, d) : MergeValue(k, b, m, d, job.Merges, job.IntMerges);
            Put(k, v, job.MergedStrings, job.MergedInts);
        }
    }

    readonly record struct Value(string? Text, int? Number)
    {
        public static Value Of(string key, Dictionary<string, string> s, Dictionary<string, int> n) =>
            s.TryGetValue(key, out string? t) ? new Value(t, null) : n.TryGetValue(key, out int i) ? new Value(null, i) : default;
    }

    static bool Same<T>(Dictionary<string, T> a, Dictionary<string, T> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var (k, v) in a)
            if (!b.TryGetValue(k, out T? w) || !EqualityComparer<T>.Default.Equals(v, w)) return false;
        return true;
    }

    static void CopyInto(Dictionary<string, string> s, Dictionary<string, int> n, Dictionary<string, string> toS, Dictionary<string, int> toN)
    {
        toS.Clear(); toN.Clear();
        foreach (var (k, v) in s) toS[k] = v;
        foreach (var (k, v) in n) toN[k] = v;
    }

    void WriteJson(Utf8JsonWriter w, Dictionary<string, string> s, Dictionary<string, int> n)
    {
        w.WriteStartObject();
        if (layout == SavedLayout.Flat)
        {
            foreach (var (k, v) in s) { w.WritePropertyName(k); w.WriteRawValue(v, skipInputValidation: false); }
            foreach (var (k, v) in n) w.WriteNumber(k, v);
        }
        else
        {
            w.WriteStartObject(StringsKey);
            foreach (var (k, v) in s) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteStartObject(IntsKey);
            foreach (var (k, v) in n) w.WriteNumber(k, v);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    // Copy, then rename: the backup is either the old one or the new one, never half of one. A backup that
    // is not a regular file of its own (a link, a device) is left alone.
    void KeepBackup(string target, SaveJob job)
    {
        string backup = path + ".bak";
        FileKind kind = SafeFile.KindOf(backup);
        if (kind is not (FileKind.Missing or FileKind.Regular) || IsLink(backup))
        {
            job.Failures.Add(("backup", $"{Name} backup {backup} is not replaced: {(IsLink(backup) ? "it is a link" : SafeFile.Describe(kind))}.", LogLevel.Warning));
            return;
        }
        string temp = backup + TempMarker + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N");
        try
        {
            File.Copy(target, temp, overwrite: false);
            File.Move(temp, backup, overwrite: true);
        }
        finally { TryDelete(temp); }
    }

    static bool IsLink(string file)
    {
        try { return new FileInfo(file).LinkTarget != null; }
        catch (IOException) { return true; }
    }

    void Load()
    {
        string target = TargetPath();
        var problems = new List<string>();
        byte[]? bytes = SafeFile.TryRead(target, maxBytes, out FileKind kind, out string? readProblem);
        bool dangling = kind == FileKind.Missing && LinksIntoNothing(target);
        if (bytes == null && kind == FileKind.Missing && !dangling) return; // nothing on disk yet: the first flush writes it
        if (kind == FileKind.Denied || dangling)
        {
            // A record that cannot be read is never replaced by a fresh one: the backup is played, nothing is written.
            notLoaded = true;
            ReadIntact = false;
            string why = dangling ? $"it is a link to {LinkText()}, in a folder that does not exist (one not mounted?)" : readProblem ?? "it cannot be read";
            byte[]? backupBytes = ReadBackup(out string backup, out _, out _);
            if (backupBytes != null) Parse(backupBytes, strings, ints, new List<string>());
            if (strings.Count + ints.Count > 0)
                Log.Error($"{Name} file {path} could not be read ({why}): the game plays from its backup {backup}, and nothing is saved over the file until it can be read again.");
            // Nothing to play from: the file (a link: the link itself) is moved aside whole, so this run's progress can be saved beside it.
            else if (MoveAside(dangling ? path! : target, out string? notMoved) is { } movedTo)
            {
                notLoaded = false;
                Log.Error($"{Name} file {path} could not be read ({why}) and there is no backup to play from: it is moved aside whole as {movedTo}, and the game starts afresh and saves as usual.");
            }
            else
                Log.Error($"{Name} file {path} could not be read ({why}): progress is not loaded, and nothing is saved this run so that it is not written over (it could not be moved aside either: {notMoved}).");
            CopyInto(strings, ints, baseStrings, baseInts);
            return;
        }
        if (bytes != null) Parse(bytes, strings, ints, problems);
        else problems.Add(readProblem ?? "it cannot be read");
        if (problems.Count == 0) { fileIsGood = true; CopyInto(strings, ints, baseStrings, baseInts); return; }

        ReadIntact = false;
        var fromFile = strings.Keys.Concat(ints.Keys).ToList();
        string? aside = bytes != null ? SetAsideFile(target, bytes) : kind == FileKind.Regular ? MoveAsideFile(target) : null;
        // a damaged file whose copy could not be made is never written over: saves wait until a copy is made
        copyOwed = bytes != null && aside == null;
        string backupNote;
        byte[]? bak = ReadBackup(out string backupPath, out FileKind backupKind, out string? backupProblem);
        if (bak != null)
        {
            var bs = new Dictionary<string, string>(StringComparer.Ordinal);
            var bn = new Dictionary<string, int>(StringComparer.Ordinal);
            var backupProblems = new List<string>();
            Parse(bak, bs, bn, backupProblems);
            var taken = new List<string>();
            foreach (var (k, v) in bs) if (!HasKey(k)) { strings[k] = v; taken.Add(k); }
            foreach (var (k, v) in bn) if (!HasKey(k)) { ints[k] = v; taken.Add(k); }
            backupNote = (taken.Count > 0 ? $"took {taken.Count} key(s) it lacked from the backup {backupPath} ({Names(taken)})" : $"the backup {backupPath} held no key it lacked")
                + (backupProblems.Count > 0 ? $" (the backup has faults too: {string.Join("; ", backupProblems)})" : "");
        }
        else backupNote = backupKind == FileKind.Missing ? "there is no backup" : $"the backup {backupPath} is not used: {backupProblem}";
        string kept = fromFile.Count > 0 ? $"Kept {fromFile.Count} key(s) that read from it ({Names(fromFile)})" : "No key of it could be read";
        string copy = aside != null ? (bytes != null ? $"kept a copy as {aside}" : $"moved it aside as {aside}")
            : copyOwed ? "could make no copy of it, so nothing is saved over it until one is made" : "made no copy of what cannot be read";
        Log.Warning($"{Name} file {target}: {string.Join("; ", problems)}. {kept}; {backupNote}; {copy}.");
        CopyInto(strings, ints, baseStrings, baseInts);
    }

    /// <summary>
    /// The path is a link into a folder that is not there (a sync folder not mounted): what it stood for may
    /// come back, so nothing is made in its place. A link to a file not made yet, in a folder that is there,
    /// is a first run like any other.
    /// </summary>
    bool LinksIntoNothing(string target)
    {
        if (!IsLink(path!)) return false;
        try { return !Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(target))); }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException) { return true; }
    }

    string LinkText()
    {
        try { return new FileInfo(path!).LinkTarget ?? "nothing"; }
        catch (IOException) { return "a link that cannot be followed"; }
    }

    static string Names(List<string> keys) =>
        string.Join(", ", keys.Take(8).Select(k => Excerpt.Of(k))) + (keys.Count > 8 ? $" and {keys.Count - 8} more" : "");

    /// <summary>Reads a file's text into the maps as far as it reads, collecting what did not.</summary>
    void Parse(byte[] bytes, Dictionary<string, string> s, Dictionary<string, int> n, List<string> problems)
    {
        if (bytes.Length == 0) { problems.Add("it is empty"); return; }
        if (layout == SavedLayout.Flat)
        {
            foreach (var (key, value) in TolerantJson.ReadObject(bytes, problems))
            {
                if (value.Raw() is { } raw) s[key] = raw;
                else problems.Add($"\"{Excerpt.Of(key)}\" is {value.Describe()}, not a number, true or false");
            }
            return;
        }
        foreach (var (key, value) in TolerantJson.ReadObject(bytes, problems))
        {
            if (key != StringsKey && key != IntsKey) { problems.Add($"unknown section \"{Excerpt.Of(key)}\""); continue; }
            if (value.Members == null) { problems.Add($"the section \"{key}\" is {value.Describe()}, not an object"); continue; }
            foreach (var (k, v) in value.Members)
            {
                if (key == StringsKey && v.Kind == JsonTokenType.String) s[k] = v.Text!;
                else if (key == IntsKey && v.TryInt(out int i)) n[k] = i;
                else problems.Add($"\"{key}\".\"{Excerpt.Of(k)}\" is {v.Describe()}, not {(key == StringsKey ? "a string" : "a 32-bit integer")}");
            }
        }
    }

    /// <summary>
    /// Keeps <paramref name="bytes"/> (the file as it was read) aside under a name no other failure takes, on disk
    /// and read back the same byte for byte, keeping the last few; null when no such copy could be made.
    /// </summary>
    string? SetAsideFile(string file, byte[] bytes)
    {
        string stem = file + AsideMarker + "-";
        string aside = AsideName(file);
        try
        {
            using (var fs = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            byte[]? back = SafeFile.TryRead(aside, maxBytes, out _, out string? problem);
            if (back == null || !back.AsSpan().SequenceEqual(bytes))
                throw new IOException(back == null ? $"the copy does not read back ({problem})" : $"the copy reads back as {back.Length} bytes that differ from the file's {bytes.Length}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(aside);
            LogOnce("aside", $"{Name} file {file} could not be copied aside to {aside}: {e.Message}");
            return null;
        }
        try
        {
            string dir = Path.GetDirectoryName(Path.GetFullPath(file))!;
            var old = Directory.GetFiles(dir, Path.GetFileName(stem) + "*")
                .Where(f => !f.Contains(TempMarker + "-", StringComparison.Ordinal))
                .OrderBy(f => File.GetLastWriteTimeUtc(f)).ThenBy(f => f, StringComparer.Ordinal).ToList();
            old.Remove(aside);
            for (int i = 0; i < old.Count - (AsidesKept - 1); i++) TryDelete(old[i]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return aside;
    }

    /// <summary>
    /// A regular file too big to read is moved aside whole (a copy could take minutes), so that nothing is
    /// saved over it; through a link it stays where it is and nothing is saved this run.
    /// </summary>
    string? MoveAsideFile(string file)
    {
        if (IsLink(path!)) { notLoaded = true; return null; }
        string? aside = MoveAside(file, out string? problem);
        if (aside != null) return aside;
        notLoaded = true;
        Log.Error($"{Name} file {file} could not be moved aside ({problem}); nothing is saved over it this run.");
        return null;
    }

    /// <summary>Renames <paramref name="file"/> (a link stays a link) to a name of its own beside it; null, with why, when it cannot be.</summary>
    static string? MoveAside(string file, out string? problem)
    {
        string aside = AsideName(file);
        problem = null;
        try
        {
            File.Move(file, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"to {aside}: {e.Message}";
            return null;
        }
    }

    // two failures in one second never share a name
    static string AsideName(string file) =>
        file + AsideMarker + "-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8];

    // Writes go through a link to its target, so a linked file stays linked.
    string TargetPath()
    {
        try
        {
            var info = new FileInfo(path!);
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is { } final) return final.FullName;
        }
        catch (IOException) { }
        return path!;
    }

    /// <summary>
    /// Temporary files of ours left by a run that ended mid-write. Each names the process that wrote it:
    /// one whose process is gone is removed at once; one of a live process only when it is old.
    /// </summary>
    void RemoveStaleTemporaryFiles()
    {
        foreach (string stem in new[] { TargetPath(), path + ".bak" })
        {
            try
            {
                string? directory = Path.GetDirectoryName(Path.GetFullPath(stem));
                if (directory == null || !Directory.Exists(directory)) continue;
                string name = Path.GetFileName(stem);
                foreach (string pattern in new[] { name + TempMarker, name + TempMarker + "-*" })
                    foreach (string f in Directory.EnumerateFiles(directory, pattern))
                        if (!WriterAlive(f) || DateTime.UtcNow - File.GetLastWriteTimeUtc(f) > StaleAfter) TryDelete(f);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static bool WriterAlive(string temp)
    {
        string name = Path.GetFileName(temp);
        int at = name.LastIndexOf(TempMarker + "-", StringComparison.Ordinal);
        if (at < 0) return false;
        string[] parts = name[(at + TempMarker.Length + 1)..].Split('-');
        if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) return true; // not ours to judge: wait for it to age
        if (pid == Environment.ProcessId) return true; // another store of this process may be writing it now
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // The rename is durable only once the directory entry is on disk too.
    static void SyncDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int fd = open(directory, 0);
            if (fd < 0) return;
            _ = fsync(fd); // a failed folder flush leaves the rename in place; only a power cut could lose it
            _ = close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    static extern int close(int fd);
}
