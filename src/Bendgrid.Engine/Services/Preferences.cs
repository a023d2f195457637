using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Bendgrid.Engine;

/// <summary>
/// Key-value preferences with string and integer keys, kept in memory and written as one JSON file by
/// <see cref="Flush"/>. Nothing here throws on the file's account: progress must survive any file.
/// <list type="bullet">
/// <item>A write goes to a temporary file of its own (two running copies never share one), is flushed to
/// disk and renamed over the file; the file that was there is kept as <see cref="BackupPath"/> first, but
/// only when it read whole (or we wrote it): damage never replaces a good backup.</item>
/// <item>Two copies of the game on one folder: a write takes an advisory lock (<see cref="FileLock"/>), reads
/// what is on disk and merges it key by key with what this copy changed since it last read or wrote the
/// file: a key only one side changed takes that side's value, a key both changed the value of this copy
/// (the last writer) or of the key's merge rule (<see cref="SetMerge"/>).</item>
/// <item>Only a regular file (directly or through a link) is read, up to <see cref="MaxFileBytes"/>, and
/// only a regular file is ever replaced: anything else is left alone, named once in the log, and the game
/// plays without saving. A file that cannot be read for want of permission is never written over.</item>
/// <item>A write that fails is logged once for each kind of failure; the file keeps its last good contents
/// and the next <see cref="Flush"/> tries again.</item>
/// <item>Loading keeps every key that reads, a damaged file read as far as it can be (the keys before a
/// cut, the last value of a key given twice). When anything does not read, the file is copied aside (named
/// in a warning) and the keys missing from it are taken from the backup; the warning says which keys came
/// from where. <see cref="ReadIntact"/> tells callers that something was lost.</item>
/// </list>
/// </summary>
public sealed class Preferences
{
    const string StringsKey = "strings";
    const string IntsKey = "ints";
    const string TempMarker = ".tmp";
    /// <summary>Bound of a preferences file or its backup; a larger one is not read.</summary>
    public const int MaxFileBytes = 4 << 20;
    static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);
    static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    // Relaxed escaping keeps the stored record readable: \" rather than \u0022.
    static readonly JsonWriterOptions writeOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly string? path;
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    // What the file held when this copy last read or wrote it: the base of a merge with another copy's save.
    readonly Dictionary<string, string> baseStrings = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> baseInts = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<string?, string, string, string>> merges = new(StringComparer.Ordinal);
    readonly HashSet<string> failuresLogged = new(StringComparer.Ordinal);
    Dictionary<string, string>? backupStrings;
    // Only a file that read whole (or one we wrote) may replace the backup.
    bool fileIsGood;
    // The file exists but could not be read (no permission): writing would replace progress never seen.
    bool notLoaded;
    int failedSaves;

    /// <summary>Test seam: runs after the temporary file is complete and before the rename.</summary>
    public Action? BeforeRename { get; set; }

    /// <summary>Test seam: runs while the lock is held, after the file on disk was read for the merge.</summary>
    public Action? AfterMergeRead { get; set; }

    /// <summary>A store kept only in memory.</summary>
    public Preferences() { }

    public Preferences(string filePath)
    {
        path = filePath;
        RemoveStaleTemporaryFiles();
        Load();
    }

    public string? FilePath => path;

    /// <summary>The previous good contents, beside the file (beside the link's target for a linked file).</summary>
    public string? BackupPath => path == null ? null : TargetPath() + ".bak";

    /// <summary>False when loading met something that did not read, so a key may be missing that was saved.</summary>
    public bool ReadIntact { get; private set; } = true;

    /// <summary>True when the file could not be read at all for want of permission: nothing is loaded and nothing is saved.</summary>
    public bool NotLoaded => notLoaded;

    /// <summary>True after a <see cref="Flush"/> that could not write the file.</summary>
    public bool LastFlushFailed { get; private set; }

    public bool HasKey(string key) => strings.ContainsKey(key) || ints.ContainsKey(key);
    /// <summary>The string keys, for tools and checks that look for what was set aside.</summary>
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
    /// How a string key is merged when this copy and another copy of the game both changed it since this
    /// copy last read or wrote the file: (base, this copy's value, the value on disk) → the value to keep.
    /// Without a rule the last writer's value is kept.
    /// </summary>
    /// <param name="taken">Told the key's new value whenever a merge changed it (another copy's value or the merged one), so its user can take it in.</param>
    public void SetMerge(string key, Func<string?, string, string, string> merge, Action<string>? taken = null)
    {
        merges[key] = merge;
        if (taken != null) takers[key] = taken; else takers.Remove(key);
    }

    readonly Dictionary<string, Action<string>> takers = new(StringComparer.Ordinal);

    /// <summary>
    /// The file holds damage this store cannot see (a value in it did not read for its user), so it must not
    /// replace the backup; the next write of ours does, once it is on disk.
    /// </summary>
    public void ProtectBackup() => fileIsGood = false;

    /// <summary>A string key as the backup beside the file holds it, or null (no backup, or not in it).</summary>
    public string? BackupString(string key)
    {
        if (path == null) return null;
        if (backupStrings == null)
        {
            backupStrings = new(StringComparer.Ordinal);
            byte[]? bytes = SafeFile.TryRead(TargetPath() + ".bak", MaxFileBytes, out _, out _);
            if (bytes != null) Parse(bytes, backupStrings, new Dictionary<string, int>(StringComparer.Ordinal), new List<string>());
        }
        return backupStrings.TryGetValue(key, out string? v) ? v : null;
    }

    // set by every change since the file was last written or read whole
    bool changed;

    /// <summary>Writes the store; a store that matches its good file on disk is not written again.</summary>
    public void Flush()
    {
        if (path == null || notLoaded || (!changed && fileIsGood)) return;
        string target = TargetPath();
        FileKind kind = SafeFile.KindOf(target);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            LastFlushFailed = true;
            failedSaves++;
            LogOnce("kind:" + kind, $"Preferences file {target} could not be saved: {SafeFile.Describe(kind)}. It is left alone and the game plays on without saving.");
            return;
        }
        string? temp = null;
        try
        {
            string directory = Path.GetDirectoryName(Path.GetFullPath(target))!;
            Directory.CreateDirectory(directory);
            using FileLock? held = FileLock.TryAcquire(target + ".lock", LockWait, out string? lockProblem);
            if (held == null)
                LogOnce("lock", $"Preferences file {target} is saved without its lock, so another copy of the game saving at this moment could undo this save: {lockProblem}.", LogLevel.Warning);
            MergeWithDisk(target);
            AfterMergeRead?.Invoke();
            temp = target + TempMarker + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N");
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, writeOptions)) ToJson().WriteTo(w);
                fs.Flush(flushToDisk: true);
            }
            if (fileIsGood && kind == FileKind.Regular) KeepBackup(target);
            BeforeRename?.Invoke();
            File.Move(temp, target, overwrite: true);
            temp = null;
            SyncDirectory(directory);
            fileIsGood = true;
            changed = false;
            LastFlushFailed = false;
            CopyInto(strings, ints, baseStrings, baseInts);
            backupStrings = null;
            if (failedSaves > 0) Log.Info($"Preferences file {target} saved again after {failedSaves} failed save(s).");
            failedSaves = 0;
            failuresLogged.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            LastFlushFailed = true;
            failedSaves++;
            LogOnce(e.GetType().Name + ":" + e.HResult.ToString(CultureInfo.InvariantCulture),
                $"Preferences file {target} could not be saved ({e.Message}); it keeps its last saved contents, the next save tries again.");
        }
        finally
        {
            if (temp != null) TryDelete(temp);
        }
    }

    /// <summary>A failure is named once until a save succeeds again: a full disk must not fill the log.</summary>
    void LogOnce(string kind, string message, LogLevel level = LogLevel.Error)
    {
        if (!failuresLogged.Add(kind)) return;
        if (level == LogLevel.Error) Log.Error(message); else Log.Warning(message);
    }

    /// <summary>Takes into this store what another copy saved since this one last read or wrote the file.</summary>
    void MergeWithDisk(string target)
    {
        byte[]? bytes = SafeFile.TryRead(target, MaxFileBytes, out _, out _);
        if (bytes == null) return;
        var ds = new Dictionary<string, string>(StringComparer.Ordinal);
        var di = new Dictionary<string, int>(StringComparer.Ordinal);
        var problems = new List<string>();
        Parse(bytes, ds, di, problems);
        // Only a file that reads whole is merged: a damaged one is what this copy loaded and repaired.
        if (problems.Count > 0 || Same(ds, baseStrings) && Same(di, baseInts)) return;

        var keys = new HashSet<string>(StringComparer.Ordinal);
        keys.UnionWith(strings.Keys); keys.UnionWith(ints.Keys);
        keys.UnionWith(baseStrings.Keys); keys.UnionWith(baseInts.Keys);
        keys.UnionWith(ds.Keys); keys.UnionWith(di.Keys);
        foreach (string k in keys)
        {
            Value b = Value.Of(k, baseStrings, baseInts), m = Value.Of(k, strings, ints), d = Value.Of(k, ds, di);
            Value result;
            if (m == b) result = d;            // only the other copy changed it (or nobody)
            else if (d == b || d == m) result = m; // only this copy changed it
            else if (m.Text != null && d.Text != null && merges.TryGetValue(k, out var merge))
                result = new Value(merge(b.Text, m.Text, d.Text), null);
            else result = m;                   // both changed it: the last writer's
            strings.Remove(k); ints.Remove(k);
            if (result.Text != null) strings[k] = result.Text;
            else if (result.Number is int n) ints[k] = n;
            if (result != m && result.Text != null && takers.TryGetValue(k, out var take)) take(result.Text);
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

    JsonObject ToJson()
    {
        var s = new JsonObject();
        foreach (var (k, v) in strings) s[k] = v;
        var n = new JsonObject();
        foreach (var (k, v) in ints) n[k] = v;
        return new JsonObject { [StringsKey] = s, [IntsKey] = n };
    }

    // Copy, then rename: the backup is either the old one or the new one, never half of one. A backup that
    // is not a regular file of its own (a link, a device) is left alone.
    void KeepBackup(string target)
    {
        string backup = target + ".bak";
        FileKind kind = SafeFile.KindOf(backup);
        if (kind is not (FileKind.Missing or FileKind.Regular) || IsLink(backup))
        {
            LogOnce("backup", $"Preferences backup {backup} is not replaced: {(IsLink(backup) ? "it is a link" : SafeFile.Describe(kind))}.", LogLevel.Warning);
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
        byte[]? bytes = SafeFile.TryRead(target, MaxFileBytes, out FileKind kind, out string? readProblem);
        if (bytes == null && kind == FileKind.Missing) return; // nothing on disk yet: the first flush writes it
        if (kind == FileKind.Denied)
        {
            notLoaded = true;
            ReadIntact = false;
            Log.Error($"Preferences file {target} could not be read ({readProblem}): progress is not loaded, and nothing is saved this run so that it is not written over.");
            return;
        }
        if (bytes != null) Parse(bytes, strings, ints, problems);
        else problems.Add(readProblem ?? "it cannot be read");
        if (problems.Count == 0) { fileIsGood = true; CopyInto(strings, ints, baseStrings, baseInts); return; }

        ReadIntact = false;
        var fromFile = strings.Keys.Concat(ints.Keys).ToList();
        string? aside = bytes != null ? SetAside(target) : null;
        string backup = target + ".bak";
        string backupNote;
        byte[]? backupBytes = SafeFile.TryRead(backup, MaxFileBytes, out FileKind backupKind, out string? backupProblem);
        if (backupBytes != null)
        {
            var bs = new Dictionary<string, string>(StringComparer.Ordinal);
            var bn = new Dictionary<string, int>(StringComparer.Ordinal);
            var backupProblems = new List<string>();
            Parse(backupBytes, bs, bn, backupProblems);
            var taken = new List<string>();
            foreach (var (k, v) in bs) if (!HasKey(k)) { strings[k] = v; taken.Add(k); }
            foreach (var (k, v) in bn) if (!HasKey(k)) { ints[k] = v; taken.Add(k); }
            backupNote = (taken.Count > 0 ? $"took {taken.Count} key(s) it lacked from the backup {backup} ({Names(taken)})" : $"the backup {backup} held no key it lacked")
                + (backupProblems.Count > 0 ? $" (the backup has faults too: {string.Join("; ", backupProblems)})" : "");
        }
        else backupNote = backupKind == FileKind.Missing ? "there is no backup" : $"the backup {backup} is not used: {backupProblem}";
        string kept = fromFile.Count > 0 ? $"Kept {fromFile.Count} key(s) that read from it ({Names(fromFile)})" : "No key of it could be read";
        string copy = aside != null ? $"kept a copy as {aside}" : "made no copy of what cannot be read";
        Log.Warning($"Preferences file {target}: {string.Join("; ", problems)}. {kept}; {backupNote}; {copy}.");
        CopyInto(strings, ints, baseStrings, baseInts);
    }

    static string Names(List<string> keys) =>
        string.Join(", ", keys.Take(8).Select(k => Excerpt.Of(k))) + (keys.Count > 8 ? $" and {keys.Count - 8} more" : "");

    /// <summary>Reads a file's text into the maps as far as it reads, collecting what did not.</summary>
    static void Parse(byte[] bytes, Dictionary<string, string> s, Dictionary<string, int> n, List<string> problems)
    {
        if (bytes.Length == 0) { problems.Add("it is empty"); return; }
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

    /// <summary>Copies the file aside under a name no other failure takes; null when it cannot be copied.</summary>
    static string? SetAside(string file)
    {
        string aside = file + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8];
        try
        {
            File.Copy(file, aside, overwrite: false);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences file {file} could not be copied aside to {aside}: {e.Message}");
            return null;
        }
    }

    // Writes go through a link to its target, so a linked preferences file stays linked.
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
        try
        {
            string target = TargetPath();
            string? directory = Path.GetDirectoryName(Path.GetFullPath(target));
            if (directory == null || !Directory.Exists(directory)) return;
            string name = Path.GetFileName(target);
            foreach (string pattern in new[] { name + TempMarker, name + TempMarker + "-*", name + ".bak" + TempMarker + "-*" })
                foreach (string f in Directory.EnumerateFiles(directory, pattern))
                    if (!WriterAlive(f) || DateTime.UtcNow - File.GetLastWriteTimeUtc(f) > StaleAfter) TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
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
