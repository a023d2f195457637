namespace Bendgrid.Desktop;

/// <summary>
/// Where an app keeps its data and its logs, by the platform's convention. Only the host asks: the engine
/// and the game are handed plain paths (a preferences file, a log folder).
/// </summary>
internal static class PlatformFolders
{
    /// <summary>Preferences and saves: $XDG_DATA_HOME/app on Linux (relative values ignored), the platform's own elsewhere.</summary>
    public static string DataDirectory(string app, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return Path.Combine(XdgBase(env, "XDG_DATA_HOME", Path.Combine(".local", "share")), app);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Home(env), "Library", "Application Support", app);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), app);
    }

    /// <summary>Logs: $XDG_STATE_HOME/app on Linux, next to the data elsewhere.</summary>
    public static string StateDirectory(string app, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return Path.Combine(XdgBase(env, "XDG_STATE_HOME", Path.Combine(".local", "state")), app);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Home(env), "Library", "Logs", app);
        return Path.Combine(DataDirectory(app, env), "logs");
    }

    /// <summary>Data that can be downloaded again: $XDG_CACHE_HOME/app on Linux, the platform's cache folder elsewhere.</summary>
    public static string CacheDirectory(string app, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return Path.Combine(XdgBase(env, "XDG_CACHE_HOME", ".cache"), app);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Home(env), "Library", "Caches", app);
        return Path.Combine(DataDirectory(app, env), "cache");
    }

    static string XdgBase(Func<string, string?> env, string variable, string fallbackUnderHome)
    {
        string? v = env(variable);
        return !string.IsNullOrEmpty(v) && Path.IsPathRooted(v) ? v : Path.Combine(Home(env), fallbackUnderHome);
    }

    static string Home(Func<string, string?> env) =>
        env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
}
