using Bendgrid.Engine;

namespace Bendgrid.Engine.Tests;

/// <summary>
/// A preferences test's own temporary folder and the log lines said meanwhile. The folder goes at the end,
/// with whatever a test made unreadable inside it.
/// </summary>
public abstract class StoreFolder : IDisposable
{
    protected readonly string dir;
    protected readonly List<(LogLevel level, string text)> log = new();
    readonly Action<LogLevel, string> listener;

    protected StoreFolder(string prefix)
    {
        dir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Log.WriteToConsole = false;
        listener = (lv, m) => { lock (log) log.Add((lv, m)); };
        Log.AddListener(listener);
    }

    protected string PrefsPath => Path.Combine(dir, "prefs.json");

    public void Dispose()
    {
        Log.RemoveListener(listener);
        if (!OperatingSystem.IsWindows())
        {
            const UnixFileMode Open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
            File.SetUnixFileMode(dir, Open);
            foreach (string d in Directory.GetDirectories(dir, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(d, Open);
        }
        Directory.Delete(dir, recursive: true);
        GC.SuppressFinalize(this);
    }
}
