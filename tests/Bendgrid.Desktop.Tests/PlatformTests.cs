/*
 * Checks how the platform layer picks its folders and which addresses it will open. The folder
 * tests pass a lookup function in place of the real environment, so they change no process
 * variables and give the same answer on any Linux machine. The opener test listens to the shared
 * log to see the refusal as well as the false result.
 */
using Bendgrid.Engine;

namespace Bendgrid.Desktop.Tests;

[Collection(InProcess.Name)]
public sealed class PlatformTests
{
    // folder, XDG_DATA_HOME, XDG_STATE_HOME, expected
    public static TheoryData<string, string?, string?, string> XdgCases => new()
    {
        { "data", "/data/home", null, "/data/home/bendgrid" },
        { "data", "relative/dir", null, "/home/u/.local/share/bendgrid" },
        { "data", null, "/state", "/home/u/.local/share/bendgrid" },
        { "state", null, "/state", "/state/bendgrid" },
        { "state", "/data/home", "relative/dir", "/home/u/.local/state/bendgrid" },
        { "state", null, "", "/home/u/.local/state/bendgrid" },
    };

    /// <summary>
    /// Each folder heeds only its own variable: with just XDG_STATE_HOME set to /state, the data
    /// folder still falls back to /home/u/.local/share/bendgrid.
    /// </summary>
    [Theory, MemberData(nameof(XdgCases))]
    public void Folders_follow_xdg_and_ignore_relative_values(string folder, string? dataHome, string? stateHome, string expected)
    {
        // XDG rules are tested only on Linux; elsewhere the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        string? Env(string k) => k switch { "XDG_DATA_HOME" => dataHome, "XDG_STATE_HOME" => stateHome, "HOME" => "/home/u", _ => null };
        string actual = folder == "data" ? PlatformFolders.DataDirectory("bendgrid", Env) : PlatformFolders.StateDirectory("bendgrid", Env);
        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData("/cache/home", "/cache/home/bendgrid")]
    [InlineData("relative/cache", "/home/u/.cache/bendgrid")]
    [InlineData(null, "/home/u/.cache/bendgrid")]
    public void The_cache_folder_follows_xdg_and_ignores_relative_values(string? cacheHome, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        string? Env(string k) => k switch { "XDG_CACHE_HOME" => cacheHome, "HOME" => "/home/u", _ => null };
        Assert.Equal(expected, PlatformFolders.CacheDirectory("bendgrid", Env));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/x")]
    [InlineData("example.org/no-scheme")]
    [InlineData("/etc/passwd")]
    [InlineData("--help")]
    public void Opener_refuses_anything_but_web_addresses_and_says_so(string url)
    {
        var warnings = new List<string>();
        void L(LogLevel lv, string m) { if (lv == LogLevel.Warning) warnings.Add(m); }
        // The log is shared by the whole process, so the listener is removed in a finally block
        // even when the assertion fails.
        Log.AddListener(L);
        try { Assert.False(new SystemUrlOpener().Open(url)); }
        finally { Log.RemoveListener(L); }
        // One and the same warning must name the refused address and give the rule.
        Assert.Contains(warnings, w => w.Contains(url) && w.Contains("only http and https"));
    }
}
