using Bendgrid.Engine;

namespace Bendgrid.Levels;

/// <summary>
/// What every command checks before its work: the folders it reads and the files it writes, so a bad
/// path fails in a line at once rather than with a trace after minutes. Problems are printed with their
/// control characters written out, as the log writes them (a level file's name can carry any).
/// </summary>
public static class ToolChecks
{
    /// <summary>A problem line on standard error; a terminal that cannot take it loses the line.</summary>
    public static void Problem(string line)
    {
        try { Console.Error.WriteLine(Log.Escaped(line)); }
        catch (IOException) { }
    }

    /// <summary>Why a content folder cannot be read, or null: it must be a folder with a LevelData folder in it.</summary>
    public static string? ContentProblem(string dir)
    {
        FileKind kind = SafeFile.KindOf(dir);
        if (kind != FileKind.Directory) return $"the content folder {dir} cannot be used: {SafeFile.Describe(kind)}";
        string levels = Path.Combine(dir, "LevelData");
        return Directory.Exists(levels) ? null : $"the content folder {dir} has no LevelData folder";
    }

    /// <summary>Makes the folder and writes a file in it and removes it again; why it cannot take files, or null.</summary>
    public static string? OutputFolderProblem(string dir)
    {
        string probe = Path.Combine(dir, ".bendgrid-write-check-" + Environment.ProcessId);
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the folder {dir} cannot take files: {e.Message}";
        }
    }

    /// <summary>Why a file cannot be written where it is named (a folder there, or no folder for it), or null. A device is left to the write.</summary>
    public static string? OutputFileProblem(string path)
    {
        FileKind kind = SafeFile.KindOf(path);
        if (kind is FileKind.Directory or FileKind.LinkLoop or FileKind.Denied) return $"{path} cannot be written: {SafeFile.Describe(kind)}";
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null && !Directory.Exists(folder)) return $"{path} cannot be written: its folder {folder} does not exist";
        if (kind == FileKind.Missing)
        {
            // made and removed again: a folder that refuses new files says so now
            try { using (File.Create(path)) { } File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"{path} cannot be written: {e.Message}"; }
        }
        return null;
    }

    /// <summary>Writes a file; false with the reason printed when it cannot (a full device, a folder that refuses it).</summary>
    public static bool TryWrite(string what, string path, Action<string> write)
    {
        try
        {
            write(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            Problem($"{what} {path} could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>The level files the reader skipped as unreadable (its error lines) while this lives.</summary>
    public sealed class LoggedErrors : IDisposable
    {
        const string LevelFile = "Resource file LevelData/";
        readonly List<string> lines = new();

        public LoggedErrors() => Log.AddListener(Listen);

        public IReadOnlyList<string> Lines { get { lock (lines) return lines.ToArray(); } }

        void Listen(LogLevel level, string message)
        {
            if (level == LogLevel.Error && message.StartsWith(LevelFile, StringComparison.Ordinal)) lock (lines) lines.Add(message);
        }

        public void Dispose() => Log.RemoveListener(Listen);
    }
}
