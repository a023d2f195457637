/*
 * Builds the release packages once and checks what a player would get from them. PackageBuild is
 * the class fixture shared by the tests: its first read of Root or Binary runs scripts/package.sh
 * and unpacks the .deb to "root" and the tarball to "tar", both under one temporary folder that
 * Dispose removes. The tests then look at the files, run the validators, and play the unpacked
 * game, comparing its state files with those of the JIT build. PackagingFact skips a test when a
 * needed tool is absent, so the build never starts on such a machine.
 */
using System.Diagnostics;

namespace Bendgrid.Desktop.Tests;

/// <summary>
/// A test that needs what the native build and the packages need: a C toolchain with zlib's headers,
/// dpkg-deb, and the validators. scripts/test.sh installs them when it runs as root, as on CI; elsewhere
/// the test is skipped and says what is missing.
/// </summary>
public sealed class PackagingFactAttribute : FactAttribute
{
    public PackagingFactAttribute()
    {
        // A non-null Skip is what makes xUnit leave the test out, so it is set only when Missing
        // names something.
        if (PackageBuild.Missing() is { } missing) Skip = $"the native build and packaging tools are missing ({missing}); scripts/test.sh installs them as root";
    }
}

/// <summary>scripts/package.sh run once for the class: the .deb unpacked with dpkg-deb -x, the tarball unpacked.</summary>
public sealed class PackageBuild : IDisposable
{
    public const string Version = "0.1.0";
    public readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-package-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Creating the fixture costs nothing, because the build waits for the first read of Value.
    /// Lazy also keeps an exception from its factory, so after a failed build each later test gets
    /// the same failure at once without running the script again.
    /// </summary>
    readonly Lazy<string> built;

    public PackageBuild() => built = new Lazy<string>(Build);

    /// <summary>
    /// Walks up from the test binaries to the folder that holds Bendgrid.slnx. GetDirectoryName
    /// gives null above the file system's root, which ends the loop and leads to the exception.
    /// </summary>
    public static string Repository()
    {
        for (string? d = AppContext.BaseDirectory; d != null; d = Path.GetDirectoryName(d))
            if (File.Exists(Path.Combine(d, "Bendgrid.slnx"))) return d;
        throw new InvalidOperationException("no repository above the tests");
    }

    /// <summary>
    /// An unset PATH counts as empty, and empty entries are passed over; combined with a tool's
    /// name they would look in the current folder.
    /// </summary>
    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    /// <summary>The tools that are not here, or null.</summary>
    public static string? Missing()
    {
        var missing = new List<string>();
        // Has to come before the other checks, which split PATH at ':' and look under
        // /usr/include.
        if (!OperatingSystem.IsLinux()) return "not Linux";
        if (!OnPath("clang") && !OnPath("gcc")) missing.Add("clang or gcc");
        if (!File.Exists("/usr/include/zlib.h")) missing.Add("zlib1g-dev");
        foreach (string tool in new[] { "dpkg-deb", "lintian", "desktop-file-validate", "appstreamcli" })
            if (!OnPath(tool)) missing.Add(tool);
        return missing.Count == 0 ? null : string.Join(", ", missing);
    }

    /// <summary>The folder the .deb unpacks to; built on first use.</summary>
    public string Root => built.Value;
    /// <summary>
    /// Deb and Tarball only put a path together and do not start the build. Read Root first, as the
    /// lintian test does, or the files may not exist yet. Binary goes through Root and so builds by
    /// itself.
    /// </summary>
    public string Deb => Path.Combine(dir, "out", $"bendgrid_{Version}_amd64.deb");
    public string Tarball => Path.Combine(dir, "out", $"bendgrid-{Version}-linux-x64.tar.gz");
    public string Binary => Path.Combine(Root, "usr", "lib", "bendgrid", "Bendgrid");

    string Build()
    {
        Directory.CreateDirectory(dir);
        var r = Run("bash", Path.Combine(Repository(), "scripts", "package.sh"), Version, Path.Combine(dir, "out"));
        Assert.True(r.code == 0, "scripts/package.sh failed:\n" + r.output);
        string root = Path.Combine(dir, "root");
        // dpkg-deb -x only extracts the files: nothing is installed on the machine and no install
        // script of the package runs.
        Assert.Equal(0, Run("dpkg-deb", "-x", Deb, root).code);
        string tar = Path.Combine(dir, "tar");
        Directory.CreateDirectory(tar);
        Assert.Equal(0, Run("tar", "-xzf", Tarball, "-C", tar).code);
        return root;
    }

    /// <summary>
    /// Returns the exit code and the text of both streams, all of standard output first and then
    /// all of standard error, so the two are not in the order they were written.
    /// </summary>
    public static (int code, string output) Run(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read here. Reading
        // them one after the other could hang, with the tool blocked on a full pipe that nobody
        // empties.
        Task<string> err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        // 600,000 ms is ten minutes. Kill(true) also ends the processes the tool has started
        // itself.
        if (!p.WaitForExit(600_000)) { p.Kill(true); throw new TimeoutException($"{exe} did not finish."); }
        return (p.ExitCode, output + err.Result);
    }

    public void Dispose()
    {
        // The folder is made by Build, so it does not exist when no test asked for the package.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }
}

/// <summary>The native binary in its Debian package and tarball: what they hold, what validates, and that it plays as the JIT build does.</summary>
public sealed class PackageTests(PackageBuild package) : IClassFixture<PackageBuild>
{
    [PackagingFact]
    public void The_deb_holds_the_game_its_launcher_entry_icons_metainfo_man_page_and_copyright()
    {
        string root = package.Root;
        foreach (string file in new[]
        {
            "usr/lib/bendgrid/Bendgrid", "usr/lib/bendgrid/libraylib.so", "usr/lib/bendgrid/Content/Ads/settings.json",
            "usr/games/bendgrid", "usr/share/applications/bendgrid.desktop", "usr/share/metainfo/app.bendgrid.Bendgrid.metainfo.xml",
            "usr/share/icons/hicolor/48x48/apps/bendgrid.png", "usr/share/icons/hicolor/256x256/apps/bendgrid.png",
            "usr/share/man/man6/bendgrid.6.gz", "usr/share/doc/bendgrid/copyright",
        })
            Assert.True(File.Exists(Path.Combine(root, file)), file + " is missing from the package");
        Assert.Contains("exec /usr/lib/bendgrid/Bendgrid \"$@\"", File.ReadAllText(Path.Combine(root, "usr/games/bendgrid")));
        Assert.Contains("\nExec=bendgrid\n", File.ReadAllText(Path.Combine(root, "usr/share/applications/bendgrid.desktop")));
        Assert.False(File.Exists(Path.Combine(root, "usr/lib/bendgrid/Bendgrid.dbg")), "debug symbols are not installed");
        // The tarball unpacks to one folder with version and platform in its name, here
        // tar/bendgrid-0.1.0-linux-x64.
        Assert.True(File.Exists(Path.Combine(package.dir, "tar", $"bendgrid-{PackageBuild.Version}-linux-x64", "Bendgrid")), "the tarball holds the binary");
    }

    [PackagingFact]
    public void The_entry_the_metainfo_and_the_package_pass_their_validators()
    {
        string root = package.Root;
        var desktop = PackageBuild.Run("desktop-file-validate", Path.Combine(root, "usr/share/applications/bendgrid.desktop"));
        // Any output fails the check, even with exit code 0, so the validator's warnings and hints
        // count too.
        Assert.True(desktop.code == 0 && desktop.output.Trim().Length == 0, desktop.output);
        var meta = PackageBuild.Run("appstreamcli", "validate", "--no-net", Path.Combine(root, "usr/share/metainfo/app.bendgrid.Bendgrid.metainfo.xml"));
        Assert.True(meta.code == 0, meta.output);
        var lint = PackageBuild.Run("lintian", package.Deb);
        // Only lines that begin with "E: " fail the test. Lintian's warnings and its exit code are
        // not looked at.
        Assert.DoesNotContain(lint.output.Split('\n'), l => l.StartsWith("E: ", StringComparison.Ordinal));
    }

    [PackagingFact]
    public void The_unpacked_game_runs_and_draws_a_few_frames()
    {
        string data = Path.Combine(package.dir, "run"), shot = Path.Combine(package.dir, "run.png");
        var version = GameProcess.RunBinary(package.Binary, data, "--version");
        Assert.StartsWith($"bendgrid (Bendgrid) {PackageBuild.Version}", version.StdOut);
        var r = GameProcess.RunBinary(package.Binary, data, "--fixed-step", "--ads", "none", "--frames", "30", "--screenshot", shot);
        Assert.True(r.ExitCode == 0, r.StdErr);
        // These four bytes begin the PNG signature, so the shot is a PNG and not an empty or
        // foreign file.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, File.ReadAllBytes(shot)[..4]);
    }

    [PackagingFact]
    public void The_native_binary_plays_the_documented_scripts_to_the_state_files_of_the_jit_build()
    {
        // all four runs side by side: a fixed-step run follows its script only
        var runs = new[] { "tour.txt", "keyboard-play.txt" }.Select(script =>
        {
            // Each script has its own work folder, and below it each build its own data folder
            // ("jit" and "aot"), so the parallel runs share no saves, logs or shots.
            string work = Path.Combine(package.dir, "script-" + script);
            Directory.CreateDirectory(work);
            string text = File.ReadAllText(Path.Combine(PackageBuild.Repository(), "docs", script)).Replace("shot docs/", "shot " + work + "/", StringComparison.Ordinal);
            string file = Path.Combine(work, script);
            File.WriteAllText(file, text);
            string[] Args(string state) => new[] { "--fixed-step", "--ads", "none", "--state", state, "--script", file };
            string jitState = Path.Combine(work, "jit.json"), aotState = Path.Combine(work, "aot.json");
            Task<GameProcess.Result> jit = Task.Run(() => GameProcess.Run(Path.Combine(work, "jit"), Args(jitState)));
            // package.Binary is read inside the task and may start the build there. Lazy lets one
            // thread build while the others wait for its result.
            Task<GameProcess.Result> aot = Task.Run(() => GameProcess.RunBinary(package.Binary, Path.Combine(work, "aot"), Args(aotState)));
            return (script, jit, aot, jitState, aotState);
        }).ToList();
        // ToList has already started all four runs. With the bare lazy Select, the second script
        // would start only after the first had been compared.
        foreach (var (script, jit, aot, jitState, aotState) in runs)
        {
            Assert.True(jit.Result.ExitCode == 0, $"{script}, JIT build: {jit.Result.StdErr}");
            Assert.True(aot.Result.ExitCode == 0, $"{script}, native binary: {aot.Result.StdErr}");
            Assert.True(File.ReadAllText(jitState) == File.ReadAllText(aotState), $"{script}: the native binary's state file differs from the JIT build's");
        }
    }

    [PackagingFact]
    public void The_library_keeps_the_window_library_symbols_the_click_hook_needs()
    {
        Dictionary<string, ulong> found = ElfSymbols.Find(Path.Combine(package.Root, "usr/lib/bendgrid/libraylib.so"), ["GetWindowHandle", .. WindowLibrary.Needed]);
        // Both sides are sorted, so the order of lookup does not matter; a symbol that is missing
        // makes the lists differ.
        Assert.Equal(new[] { "GetWindowHandle" }.Concat(WindowLibrary.Needed).Order(), found.Keys.Order());
    }

    [PackagingFact]
    public void The_unpacked_game_counts_a_click_shorter_than_a_frame()
    {
        // a display of the test's own: no other test's window lies under its pointer
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 the server picks a free display number and writes it to standard
        // output, so no fixed number can clash with a running server.
        foreach (string a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-noreset", "-screen", "0", "800x1100x24" }) psi.ArgumentList.Add(a);
        using Process xvfb = Process.Start(psi)!;
        try
        {
            _ = xvfb.StandardError.ReadToEndAsync();
            Task<string?> number = xvfb.StandardOutput.ReadLineAsync();
            Assert.True(number.Wait(TimeSpan.FromSeconds(20)) && !string.IsNullOrWhiteSpace(number.Result), "Xvfb did not start");
            foreach (string binary in new[] { package.Binary, Path.Combine(package.dir, "tar", $"bendgrid-{PackageBuild.Version}-linux-x64", "Bendgrid") })
            {
                // The folder two levels above the binary names the data folder:
                // usr/lib/bendgrid/Bendgrid gives "click-lib" and the tarball's binary gives
                // "click-tar", so the second run does not find the first one's ready.png.
                string data = Path.Combine(package.dir, "click-" + Path.GetFileName(Path.GetDirectoryName(Path.GetDirectoryName(binary))!));
                Directory.CreateDirectory(data);
                var r = ShortClicks.Play(new[] { binary }, ":" + number.Result!.Trim(), data, 1);
                Assert.True(r.code == 0, $"{binary}: exit code {r.code}: {r.err}");
                // Exit code 0 is not enough: the game must also not have reported that it reads
                // clicks only once a frame.
                Assert.DoesNotContain("Mouse clicks are read once a frame", r.err);
            }
        }
        finally
        {
            xvfb.Kill();
            xvfb.WaitForExit();
        }
    }
}
