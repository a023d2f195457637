using System.Diagnostics;

namespace Bendgrid.Desktop.Tests;

/// <summary>Runs the built executable in a window (under the test command's Xvfb) and collects what it printed.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    public static Result Run(string dataDir, params string[] args) => RunWith(null, dataDir, true, args);

    /// <summary>As <see cref="Run"/>, with environment variables set or (null) removed.</summary>
    public static Result RunWith(IReadOnlyDictionary<string, string?>? environment, string? dataDir, bool mute, params string[] args) =>
        Start(null, null, environment, dataDir, mute, args);

    /// <summary>As <see cref="RunWith"/>, run by <paramref name="asUser"/> (a numeric id, through setpriv; the caller is root) when given.</summary>
    public static Result RunAs(int? asUser, IReadOnlyDictionary<string, string?>? environment, string? dataDir, bool mute, params string[] args) =>
        Start(null, asUser, environment, dataDir, mute, args);

    /// <summary>Another build of the game, such as the native binary of a package.</summary>
    public static Result RunBinary(string executable, string dataDir, params string[] args) => Start(executable, null, null, dataDir, true, args);

    static Result Start(string? executable, int? asUser, IReadOnlyDictionary<string, string?>? environment, string? dataDir, bool mute, string[] args)
    {
        if (asUser == null || executable != null) return Start(executable, AppContext.BaseDirectory, asUser, environment, dataDir, mute, args);
        // Another user may not reach the build output (a clone under root's home, a private temp folder):
        // that user runs a copy of it in a folder anyone may read.
        string copy = Path.Combine(Path.GetTempPath(), "bendgrid-asuser-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyTree(AppContext.BaseDirectory, copy);
            return Start(null, copy, asUser, environment, dataDir, mute, args);
        }
        finally { Directory.Delete(copy, recursive: true); }
    }

    /// <summary>As <see cref="Run"/>, on a copy of the build whose content folder <paramref name="change"/> has altered.</summary>
    public static Result RunChanged(Action<string> change, string dataDir, params string[] args)
    {
        string copy = Path.Combine(Path.GetTempPath(), "bendgrid-changed-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyTree(AppContext.BaseDirectory, copy);
            change(Path.Combine(copy, "Content"));
            return Start(null, copy, null, null, dataDir, true, args);
        }
        finally { Directory.Delete(copy, recursive: true); }
    }

    static void CopyTree(string from, string to)
    {
        const UnixFileMode Open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        Directory.CreateDirectory(to);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(to, Open);
        foreach (string f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (string d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    static Result Start(string? executable, string gameDir, int? asUser, IReadOnlyDictionary<string, string?>? environment, string? dataDir, bool mute, string[] args)
    {
        using var run = new Running(Info(executable, gameDir, asUser, environment, dataDir, mute, args));
        return run.Wait();
    }

    /// <summary>As <see cref="Run"/>, returning at once with the running game, for a test that acts on it while it plays.</summary>
    public static Running Launch(string dataDir, params string[] args) =>
        new(Info(null, AppContext.BaseDirectory, null, null, dataDir, true, args));

    /// <summary>A game started and its output read on the side; disposing it ends a game still running.</summary>
    public sealed class Running : IDisposable
    {
        readonly Process p;
        readonly Task<string> err, output;

        internal Running(ProcessStartInfo psi)
        {
            p = Process.Start(psi)!;
            // both read on the side, so a game that hangs is ended by the timeout rather than wait on its output
            err = p.StandardError.ReadToEndAsync();
            output = p.StandardOutput.ReadToEndAsync();
        }

        public int Id => p.Id;
        public bool HasExited => p.HasExited;

        public Result Wait()
        {
            if (!p.WaitForExit(300_000)) { p.Kill(true); throw new TimeoutException("The game did not quit."); }
            return new Result(p.ExitCode, output.Result, err.Result);
        }

        public void Dispose()
        {
            if (!p.HasExited) { p.Kill(true); p.WaitForExit(); }
            p.Dispose();
        }
    }

    static ProcessStartInfo Info(string? executable, string gameDir, int? asUser, IReadOnlyDictionary<string, string?>? environment, string? dataDir, bool mute, string[] args)
    {
        string game = executable ?? "dotnet";
        var psi = new ProcessStartInfo(asUser != null ? "setpriv" : game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (asUser is int uid)
        {
            string id = uid.ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (string a in new[] { "--reuid=" + id, "--regid=" + id, "--clear-groups", game }) psi.ArgumentList.Add(a);
        }
        // a game killed on a timeout would leave its diagnostics socket and debugger pipes in the temp folder
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        if (environment != null)
            foreach (var (k, v) in environment)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        if (executable == null) psi.ArgumentList.Add(Path.Combine(gameDir, "Bendgrid.dll"));
        if (asUser != null) psi.WorkingDirectory = gameDir;
        if (dataDir != null)
        {
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(dataDir);
        }
        if (mute) psi.ArgumentList.Add("--mute");
        foreach (string a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
