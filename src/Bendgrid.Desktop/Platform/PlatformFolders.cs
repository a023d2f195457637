namespace Bendgrid.Desktop;

/// <summary>
/// Where an app keeps its data and its logs, by the platform's convention. Only the host asks: the engine
/// and the game are handed plain paths (a preferences file, a log folder).
/// </summary>
internal static class PlatformFolders
{
    /// <summary>Preferences and saves: $XDG_DATA_HOME/app on Linux (relative values ignored), the platform's own elsewhere.</summary>
    public static string DataDirectory(string app, Func<string, string?>? env = null, Func<string?>? passwdHome = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return Path.Combine(Absolute(env("XDG_DATA_HOME")) ?? Path.Combine(Home(env, passwdHome) ?? "", ".local", "share"), app);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Home(env, passwdHome) ?? "", "Library", "Application Support", app);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), app);
    }

    /// <summary>Logs: $XDG_STATE_HOME/app on Linux, next to the data elsewhere (and without a home folder).</summary>
    public static string StateDirectory(string app, Func<string, string?>? env = null, Func<string?>? passwdHome = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return Absolute(env("XDG_STATE_HOME")) is string state ? Path.Combine(state, app)
                : Home(env, passwdHome) is string home ? Path.Combine(home, ".local", "state", app)
                : Path.Combine(DataDirectory(app, env, passwdHome), "logs");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Home(env, passwdHome) ?? "", "Library", "Logs", app);
        return Path.Combine(DataDirectory(app, env), "logs");
    }

    /// <summary>Data that can be downloaded again: $XDG_CACHE_HOME/app on Linux, the platform's cache folder elsewhere.</summary>
    public static string CacheDirectory(string app, Func<string, string?>? env = null, Func<string?>? passwdHome = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return Absolute(env("XDG_CACHE_HOME")) is string cache ? Path.Combine(cache, app)
                : Home(env, passwdHome) is string home ? Path.Combine(home, ".cache", app)
                : Path.Combine(DataDirectory(app, env, passwdHome), "cache");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Home(env, passwdHome) ?? "", "Library", "Caches", app);
        return Path.Combine(DataDirectory(app, env), "cache");
    }

    /// <summary>
    /// Why the saves have no place, or null when they have one. Without a home folder (HOME unset and none
    /// in the password database) the folders would be relative: the saves would follow the working
    /// directory, and a start from another folder would open a fresh game.
    /// </summary>
    public static string? NoPlaceForSaves(Func<string, string?>? env = null, Func<string?>? passwdHome = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows()) return null;
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && Absolute(env("XDG_DATA_HOME")) != null) return null;
        if (Home(env, passwdHome) != null) return null;
        return "no home folder (HOME is not set and the password database has none): pass --data-dir DIR or set XDG_DATA_HOME to an absolute folder";
    }

    static string? Absolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? path : null;

    // HOME first, then the password database.
    static string? Home(Func<string, string?> env, Func<string?>? passwdHome) =>
        Absolute(env("HOME")) ?? Absolute((passwdHome ?? PasswdHome)());

    /// <summary>
    /// The user's home in the password database. .NET's user profile folder is no help here: for a user the
    /// database does not know it answers "/", which would put the saves in /.local/share.
    /// </summary>
    static string? PasswdHome()
    {
        if (OperatingSystem.IsWindows()) return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        try
        {
            nint entry = getpwuid(getuid());
            if (entry == 0) return null;
            // struct passwd: name, password, uid and gid (4 bytes each), gecos, then the home folder
            nint dir = System.Runtime.InteropServices.Marshal.ReadIntPtr(entry, 2 * nint.Size + 8 + nint.Size);
            return dir == 0 ? null : System.Runtime.InteropServices.Marshal.PtrToStringUTF8(dir);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            string profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return profile == "/" ? null : profile;
        }
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern uint getuid();

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern nint getpwuid(uint uid);
}
