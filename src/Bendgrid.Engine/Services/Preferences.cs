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
/// disk and renamed over the file; the file that was there is kept as <see cref="BackupPath"/> first.</item>
/// <item>A write that fails is logged as an error; the file keeps its last good contents and the next
/// <see cref="Flush"/> tries again.</item>
/// <item>Loading keeps every key that reads. When anything does not read, the file is copied aside
/// (named in a warning), and keys missing from it are taken from the backup; when the file does not read
/// at all the backup is loaded instead. <see cref="ReadIntact"/> tells callers that something was lost.</item>
/// <item>A linked file keeps its link: writes go to the link's target.</item>
/// </list>
/// </summary>
public sealed class Preferences
{
    const string StringsKey = "strings";
    const string IntsKey = "ints";
    const string TempMarker = ".tmp";
    static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    static readonly JsonDocumentOptions readOptions = new() { AllowDuplicateProperties = false };
    // Relaxed escaping keeps the stored record readable: \" rather than \u0022.
    static readonly JsonWriterOptions writeOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly string? path;
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    // Only a file that read whole (or one we wrote) may replace the backup.
    bool fileIsGood;

    /// <summary>Test seam: runs after the temporary file is complete and before the rename.</summary>
    public Action? BeforeRename { get; set; }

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

    // set by every change since the file was last written or read whole
    bool changed;

    /// <summary>Writes the store; a store that matches its good file on disk is not written again.</summary>
    public void Flush()
    {
        if (path == null || (!changed && fileIsGood)) return;
        string target = TargetPath();
        string? temp = null;
        try
        {
            string directory = Path.GetDirectoryName(Path.GetFullPath(target))!;
            Directory.CreateDirectory(directory);
            temp = target + TempMarker + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N");
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, writeOptions)) ToJson().WriteTo(w);
                fs.Flush(flushToDisk: true);
            }
            if (fileIsGood && File.Exists(target)) KeepBackup(target);
            BeforeRename?.Invoke();
            File.Move(temp, target, overwrite: true);
            temp = null;
            SyncDirectory(directory);
            fileIsGood = true;
            changed = false;
            LastFlushFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            LastFlushFailed = true;
            Log.Error($"Preferences file {target} could not be saved ({e.Message}); it keeps its last saved contents, the next save tries again.");
        }
        finally
        {
            if (temp != null) TryDelete(temp);
        }
    }

    JsonObject ToJson()
    {
        var s = new JsonObject();
        foreach (var (k, v) in strings) s[k] = v;
        var n = new JsonObject();
        foreach (var (k, v) in ints) n[k] = v;
        return new JsonObject { [StringsKey] = s, [IntsKey] = n };
    }

    // Copy, then rename: the backup is either the old one or the new one, never half of one.
    static void KeepBackup(string target)
    {
        string backup = target + ".bak";
        string temp = backup + TempMarker + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N");
        try
        {
            File.Copy(target, temp, overwrite: false);
            File.Move(temp, backup, overwrite: true);
        }
        finally { TryDelete(temp); }
    }

    void Load()
    {
        string target = TargetPath();
        if (!File.Exists(target) && !Directory.Exists(target)) return;
        var problems = new List<string>();
        bool textRead = TryLoadFile(target, strings, ints, problems);
        if (problems.Count == 0) { fileIsGood = true; return; }

        ReadIntact = false;
        string? aside = textRead ? SetAside(target) : null;
        string backupNote = "";
        string backup = target + ".bak";
        if (File.Exists(backup))
        {
            var fromBackup = (s: new Dictionary<string, string>(StringComparer.Ordinal), n: new Dictionary<string, int>(StringComparer.Ordinal));
            var backupProblems = new List<string>();
            TryLoadFile(backup, fromBackup.s, fromBackup.n, backupProblems);
            int taken = 0;
            foreach (var (k, v) in fromBackup.s) if (!HasKey(k)) { strings[k] = v; taken++; }
            foreach (var (k, v) in fromBackup.n) if (!HasKey(k)) { ints[k] = v; taken++; }
            backupNote = $"; took {taken} key(s) it lacked from the backup {backup}"
                + (backupProblems.Count > 0 ? $" (which has faults too: {string.Join("; ", backupProblems)})" : "");
        }
        string kept = aside != null ? $"kept a copy as {aside}" : "made no copy of what cannot be read";
        Log.Warning($"Preferences file {target}: {string.Join("; ", problems)}. Kept every key that reads, {kept}{backupNote}.");
    }

    /// <summary>Reads one file into the maps, collecting what did not read; true when its text could be read at all.</summary>
    static bool TryLoadFile(string file, Dictionary<string, string> s, Dictionary<string, int> n, List<string> problems)
    {
        if (Directory.Exists(file)) { problems.Add("it is a directory, not a file"); return false; }
        string text;
        try
        {
            // A FIFO or device reports no length; reading one could block start-up for good.
            if (new FileInfo(file).Length == 0) { problems.Add("it is empty or not a regular file"); return false; }
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"it cannot be read ({e.Message})");
            return false;
        }

        JsonNode? root;
        try { root = JsonNode.Parse(text, documentOptions: readOptions); }
        catch (JsonException e) { problems.Add($"it is not valid JSON ({Excerpt.Of(e.Message, 160)})"); return true; }
        if (root is not JsonObject top) { problems.Add($"it holds {Excerpt.Of(root?.ToJsonString() ?? "null")}, not an object"); return true; }

        foreach (var (key, value) in top)
        {
            if (key == StringsKey || key == IntsKey) continue;
            problems.Add($"unknown section \"{Excerpt.Of(key)}\"");
        }
        ReadSection(top, StringsKey, problems, (k, v) =>
        {
            if (v is JsonValue jv && jv.TryGetValue(out string? str)) { s[k] = str; return true; }
            return false;
        }, "a string");
        ReadSection(top, IntsKey, problems, (k, v) =>
        {
            if (v is JsonValue jv && jv.GetValueKind() == JsonValueKind.Number && jv.TryGetValue(out int i)) { n[k] = i; return true; }
            return false;
        }, "a 32-bit integer");
        return true;
    }

    static void ReadSection(JsonObject top, string name, List<string> problems, Func<string, JsonNode?, bool> read, string expected)
    {
        if (!top.TryGetPropertyValue(name, out JsonNode? section)) { problems.Add($"the section \"{name}\" is missing"); return; }
        if (section is not JsonObject o) { problems.Add($"the section \"{name}\" is {Excerpt.Of(section?.ToJsonString() ?? "null")}, not an object"); return; }
        foreach (var (k, v) in o)
            if (!read(k, v))
                problems.Add($"\"{name}\".\"{Excerpt.Of(k)}\" is {Excerpt.Of(v?.ToJsonString() ?? "null")}, not {expected}");
    }

    /// <summary>Copies the file aside under a name no other failure takes; null when it cannot be copied.</summary>
    static string? SetAside(string file)
    {
        if (Directory.Exists(file)) return null;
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
