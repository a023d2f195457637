/*
 * Runs the built game through GameProcess with bad options, unusable displays, no sound or the
 * help flags, and checks the exit status and the printed text. BadInputTests keeps the game's data
 * and the X authority files in a temp folder that its constructor makes and Dispose removes. The
 * display tests change the environment of the child process only; one starts an X server of its
 * own and is skipped through XvfbFactAttribute where the tools are missing. The other two classes
 * need no folder: one reads the help and version output, the other calls XDisplayProbe directly,
 * without a process.
 */
using System.Diagnostics;

namespace Bendgrid.Desktop.Tests;

/// <summary>A test that starts an X server of its own, so it needs Xvfb and xauth.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    /// <summary>
    /// A Skip left null lets the test run; xunit reports a test with any text there as skipped,
    /// with that text as the reason.
    /// </summary>
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "X displays are a Linux matter here";
        else if (!OnPath("Xvfb") || !OnPath("xauth")) Skip = "needs Xvfb and xauth (scripts/test.sh installs them as root)";
    }

    /// <summary>
    /// Splits at ':' as Linux writes PATH, so it is asked only after the Linux check above. An
    /// unset PATH gives no folders and so false.
    /// </summary>
    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, tool)));
}

/// <summary>The executable on bad command lines and missing devices: one clear line and a non-zero exit, never a trace.</summary>
public sealed class BadInputTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so the GUID gives each row and each parallel
    /// run a folder of its own.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "bendgrid-bad-" + Guid.NewGuid().ToString("N"));

    public BadInputTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    public static TheoryData<string[], int, string> CommandLines => new()
    {
        // arguments, exit code, what standard error says
        { new[] { "--level", "Normal:999" }, 2, "Normal has no level 999 (its levels are 1 to 300)" },
        { new[] { "--level", "2:1" }, 2, "--level needs MODE:N with MODE Normal, Copy or Double, not '2:1'." },
        { new[] { "--play", "BG1-J6YMHAQ6U" }, 2, "--play BG1-J6YMHAQ6U: the code has a mistake: its last three letters do not match the rest (a letter mistyped, missing or swapped?)." },
        { new[] { "--play", "BG1-7G2SW68" }, 2, "--play BG1-7G2SW68: its level has no solution in 24 bends or fewer." },
        { new[] { "--play", "BG1-J6YMHAQ6T", "--level", "Normal:1" }, 2, "--play and --level each open a level: give one of them." },
        { new[] { "--window", "99999x99999" }, 2, "--window needs WIDTHxHEIGHT from 90x160 to 16384x16384" },
        { new[] { "--data-dir", "" }, 2, "--data-dir needs a directory, not an empty text." },
        { new[] { "--screenshot", "" }, 2, "--screenshot needs a file name, not an empty text." },
        { new[] { "--demo", "--frames", "2", "--screenshot", "BLOCKER/shot.png" }, 4, "Could not write the screenshot" },
    };

    [Theory, MemberData(nameof(CommandLines))]
    public void A_bad_value_ends_with_a_clear_line(string[] args, int exitCode, string said)
    {
        // The rows are built before this folder is known, so they write BLOCKER for it.
        // "BLOCKER/shot.png" becomes a path below a regular file, which cannot be created whatever
        // rights the user has, root included.
        string blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "a file where a folder belongs");
        string[] real = args.Select(a => a.Replace("BLOCKER", blocker, StringComparison.Ordinal)).ToArray();
        var r = GameProcess.Run(Path.Combine(dir, "data"), real);
        Assert.Equal(exitCode, r.ExitCode);
        Assert.Contains(said, r.StdErr);
        Assert.DoesNotContain("   at ", r.StdErr); // no stack trace
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_stops()
    {
        // A null removes the variable from the child's environment. Both must go, or the game
        // would inherit the display that the tests themselves run under.
        var r = GameProcess.RunWith(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, Path.Combine(dir, "data"), true, "--frames", "2");
        Assert.Equal(1, r.ExitCode);
        // Equal rather than Contains: this line must be all that standard error holds, so a stray
        // warning or a trace fails the test too.
        Assert.Equal("no display: set DISPLAY or run under Xvfb", r.StdErr.Trim());
    }

    [Fact]
    public void A_display_that_does_not_answer_is_named_and_the_game_stops_cleanly()
    {
        // The test relies on no X server having the number 987 on the machine.
        var r = GameProcess.RunWith(new Dictionary<string, string?> { ["DISPLAY"] = ":987", ["WAYLAND_DISPLAY"] = null }, Path.Combine(dir, "data"), true, "--frames", "2");
        Assert.Equal(1, r.ExitCode);
        Assert.Equal("no display: cannot open the X display ':987'", r.StdErr.Trim());
    }

    [XvfbFact]
    public void A_display_that_refuses_us_is_named_and_the_game_stops_cleanly()
    {
        // a server of our own that lets in only the holders of its cookie
        string cookie = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        string serverAuth = Path.Combine(dir, "server-auth");
        // The server picks its number only later, so :0 merely fills the field: an X server
        // accepts the cookies in its file whatever display they are listed under. The "." is
        // xauth's short form for MIT-MAGIC-COOKIE-1.
        Tool("xauth", "-q", "-f", serverAuth, "add", ":0", ".", cookie);
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 the server chooses a free display number itself and writes it to
        // standard output once it is ready. No number is fixed here, so servers running side by
        // side do not collide.
        foreach (string a in new[] { "-displayfd", "1", "-auth", serverAuth, "-nolisten", "tcp", "-screen", "0", "640x480x24" }) psi.ArgumentList.Add(a);
        using Process xvfb = Process.Start(psi)!;
        // Disposing a Process only lets go of its handle, so the server has to be ended in the
        // finally block even when an assertion throws.
        try
        {
            // Drained in the background, so that a full pipe cannot stall the server.
            _ = xvfb.StandardError.ReadToEndAsync();
            Task<string?> number = xvfb.StandardOutput.ReadLineAsync();
            // A server that exits early closes its output and the line comes back null, which
            // fails here as a timeout does. Result is read only after Wait has returned true, so
            // it does not block.
            Assert.True(number.Wait(TimeSpan.FromSeconds(20)) && !string.IsNullOrWhiteSpace(number.Result), "Xvfb did not start");
            string display = ":" + number.Result!.Trim();
            // XAUTHORITY points at this file, to which no cookie is added; without the variable
            // the X library would fall back on the user's own authority file.
            string empty = Path.Combine(dir, "no-cookie");
            File.WriteAllText(empty, "");

            var refused = GameProcess.RunWith(new Dictionary<string, string?> { ["DISPLAY"] = display, ["XAUTHORITY"] = empty, ["WAYLAND_DISPLAY"] = null }, Path.Combine(dir, "data"), true, "--frames", "2");
            Assert.Equal(1, refused.ExitCode);
            // the X library says why on a line of its own before ours
            Assert.Equal($"no display: cannot open the X display '{display}' (it refused the connection)", refused.StdErr.Trim().Split('\n')[^1]);

            // the same server with its cookie lets the game in: the refusal was the authorization
            string clientAuth = Path.Combine(dir, "client-auth");
            // Here the display must be the real one, as a client looks its cookie up by display.
            // The cookie is the one the server was given, so only the authorization differs from
            // the refused run.
            Tool("xauth", "-q", "-f", clientAuth, "add", display, ".", cookie);
            var admitted = GameProcess.RunWith(new Dictionary<string, string?> { ["DISPLAY"] = display, ["XAUTHORITY"] = clientAuth, ["WAYLAND_DISPLAY"] = null }, Path.Combine(dir, "data"), true, "--frames", "2");
            Assert.Equal(0, admitted.ExitCode);
        }
        finally
        {
            xvfb.Kill();
            // Waits until the server is gone, before Dispose deletes the folder that holds its
            // authority file.
            xvfb.WaitForExit();
        }
    }

    static void Tool(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        // Read to its end before the wait, as a tool blocked on a full error pipe would not exit.
        // The text then explains a failure in the assertion.
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{name} failed: {err}");
    }

    [Fact]
    public void A_machine_without_a_sound_card_gets_one_line_about_it()
    {
        // on a machine with sound this only checks that nothing else is printed about it
        var r = GameProcess.RunWith(null, Path.Combine(dir, "data"), false, "--frames", "3");
        // The false above leaves out --mute, so the game is not told to be silent; status 0 shows
        // that a missing sound device does not stop it.
        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("ALSA lib", r.StdErr);
        Assert.DoesNotContain("AUDIO: Failed", r.StdErr);
    }
}

public class HelpAndVersionTests
{
    [Fact]
    public void Help_names_every_exit_status()
    {
        var r = GameProcess.Run(Path.GetTempPath(), "--help");
        // Line ends become spaces, so a phrase that the help wraps after "2 for a bad" is still
        // found, provided the next line is not indented.
        string help = r.StdOut.ReplaceLineEndings(" ");
        foreach (string said in new[] { "0 when the window was closed", "1 without a display", "2 for a bad option", "3 when a script command could not be carried out", "4 when a screenshot, the state file" })
            Assert.Contains(said, help);
    }

    [Theory]
    [InlineData("--version", "bendgrid (Bendgrid) ")]
    [InlineData("--help", "Usage: bendgrid [OPTION]...")]
    [InlineData("-h", "Usage: bendgrid [OPTION]...")]
    public void Help_and_version_print_to_standard_output_and_exit_0(string flag, string firstLineStart)
    {
        var r = GameProcess.Run(Path.GetTempPath(), flag);
        Assert.Equal(0, r.ExitCode);
        // Only the start is compared, so the version number that follows may change.
        Assert.StartsWith(firstLineStart, r.StdOut);
        Assert.Equal("", r.StdErr);
    }
}

public class XDisplayProbeTests
{
    /// <summary>
    /// The screen after the dot is dropped: ":61.0" is display 61 and gives X61. A host in front, a
    /// missing number or one that is not a number gives null.
    /// </summary>
    [Theory]
    [InlineData(":0", "/tmp/.X11-unix/X0")]
    [InlineData(":61.0", "/tmp/.X11-unix/X61")]
    [InlineData("localhost:10.0", null)]
    [InlineData(":", null)]
    [InlineData(":x", null)]
    public void A_local_display_names_its_socket(string display, string? socket) =>
        Assert.Equal(socket, XDisplayProbe.LocalSocket(display));
}
